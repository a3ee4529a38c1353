/*
 * Builds the scenes and placed cars on fake services, then reads their fields by reflection to
 * find references left null. Each test gathers components, for a scene through the lazy tree walk
 * in Components, and hands them to Unset, which returns sorted "Type.field" names; an empty list
 * is a pass, and otherwise the names become the failure message. Cars and boxes come into being
 * only when placed, so they are spawned one at a time on a running host. One test feeds the check
 * a deliberately unwired component, because a check that finds nothing would otherwise pass
 * unnoticed.
 */
using System.Reflection;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Platform.Testing;

namespace Rondavo.Tests.Core;

/// <summary>
/// The scene builders set every reference a component holds: a field the compiler takes as never null
/// (most start as <c>= null!</c> and are filled in by a builder) must hold something once the builder ran. A
/// reference that is optional by design is declared nullable and is not looked at.
/// </summary>
public class SceneWiringTests
{
    /// <summary>
    /// Caches the annotations it has read, so one instance serves all components. It is not
    /// thread-safe; xUnit runs the tests of one class one after another.
    /// </summary>
    private static readonly NullabilityInfoContext Nullability = new();

    private sealed class NoApp : IAppLifecycle
    {
        public void RestartGame()
        {
        }

        public void LoadScene(string sceneName)
        {
        }
    }

    /// <summary>
    /// Makes a fresh set on each call, so the two scene builds share no stored values. The two
    /// preference stores get separate memory, but write to the same log.
    /// </summary>
    private static GameServices Services()
    {
        var log = new AppLog();
        return new GameServices
        {
            Prefs = new PrefStore(new MemoryPrefPersistence(), log),
            PlainPrefs = new PlainPrefs(new MemoryPrefPersistence(), log),
            Clock = new ManualClock(),
            Random = new SeededRandom(1),
            Log = log,
            Http = new FakeHttp(),
            Ads = new FakeAdNetwork(),
            Analytics = new FakeAnalytics(),
            Audio = new RecordingAudio(),
            Notifications = new FakeNotifications(),
            Clipboard = new FakeClipboard(),
            Share = new FakeShareSheet(),
            Urls = new FakeUrlLauncher(),
            Device = new FakeDeviceInfo(),
            App = new NoApp(),
        };
    }

    [Fact]
    public void EveryComponentOfTheGameSceneIsWiredByItsBuilder()
    {
        var game = GameSceneBuilder.Build(Services(), GameContent.Default);
        try
        {
            var components = Components(game.Scene).ToList();
            // An empty walk would leave nothing unset and pass, so the walk must first prove that
            // it reached the controller and a good number of components.
            Assert.Contains(components, c => c is Controller);
            Assert.True(components.Count > 100, $"only {components.Count} components found");
            // The object the builder returns is checked along with the components of its scene;
            // Unset accepts any object, not just behaviours.
            var unset = Unset(components).Concat(Unset([game])).ToList();
            Assert.True(unset.Count == 0, "left unset by the builders:\n" + string.Join("\n", unset));
        }
        finally
        {
            game.Scene.Unload();
        }
    }

    [Fact]
    public void CarsOfEveryLevelAndBoxesAreWiredWhenTheyArePlaced()
    {
        using var host = TestHost.Start();
        var controller = host.Controller;
        var place = controller.parkingManager.GetEmptyPlace()!;
        var unset = new SortedSet<string>(StringComparer.Ordinal);
        // Reads the fields before destroying the object, which also clears the one place for the
        // next spawn. The set keeps one entry for a field that several cars leave unset.
        void Check(Behaviour made)
        {
            unset.UnionWith(Unset(made.GameObject.Behaviours));
            made.GameObject.Destroy();
        }
        Check(controller.SpawnABox(0, place, 0, 0));
        for (int i = 0; i < host.Game.Content.Templates.Count; i++)
        {
            // A refused spawn returns null and fails here with an exception, so no template can be
            // skipped silently.
            Check(controller.SpawnACar(i, place, false)!);
        }
        Assert.True(unset.Count == 0, "left unset when placed:\n" + string.Join("\n", unset));
    }

    [Fact]
    public void EveryComponentOfTheSplashIsWiredByItsBuilder()
    {
        var splash = SplashSceneBuilder.Build(Services(), GameContent.Default);
        try
        {
            var components = Components(splash).ToList();
            // Guards against a pass on an empty tree, as in the game scene's test.
            Assert.Contains(components, c => c is Splash);
            var unset = Unset(components).ToList();
            Assert.True(unset.Count == 0, "left unset by the builder:\n" + string.Join("\n", unset));
        }
        finally
        {
            splash.Unload();
        }
    }

    [Fact]
    public void AnUnsetReferenceIsFound()
    {
        // The check itself: a component with a never-null reference that nobody set.
        Assert.Equal(["Unwired.target"], Unset([new Unwired()]));
        // With target set, the null optional field and the zero count remain, and neither may be
        // reported.
        Assert.Empty(Unset([new Unwired { target = new SceneObjectHolder() }]));
    }

    private sealed class SceneObjectHolder;

#pragma warning disable IDE1006, CS0649 // the game's own field style, set by a builder
    /// <summary>
    /// Has one field for each case Unset must tell apart: a never-null reference, a nullable
    /// reference and a value type.
    /// </summary>
    private sealed class Unwired : Behaviour
    {
        public SceneObjectHolder target = null!;
        public SceneObjectHolder? optional;
        public int count;
    }
#pragma warning restore IDE1006, CS0649

    /// <summary>Every component in both trees, shown or hidden.</summary>
    private static IEnumerable<Behaviour> Components(Scene scene)
    {
        // An explicit stack avoids recursion inside an iterator. The canvas is pushed last, so its
        // tree is walked first.
        var stack = new Stack<SceneObject>([scene.World, scene.Canvas]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var b in o.Behaviours)
            {
                yield return b;
            }
            foreach (var c in o.Children)
            {
                stack.Push(c);
            }
        }
    }

    /// <summary>"Type.field" of every never-null reference field of the game's own types that holds null.</summary>
    private static List<string> Unset(IEnumerable<object> components)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var component in components)
        {
            // Reflection on a derived type leaves out the private fields of its base classes, so
            // each level is asked for its own fields. The climb stops at Behaviour, whose own
            // fields are not checked.
            for (var type = component.GetType(); type != null && type != typeof(Behaviour) && type != typeof(object); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Value types go first because a plain int also counts as not null. References
                    // without a nullable annotation have an unknown state and are skipped too.
                    if (field.FieldType.IsValueType || Nullability.Create(field).WriteState != NullabilityState.NotNull)
                    {
                        continue;
                    }
                    if (field.GetValue(component) == null)
                    {
                        found.Add($"{type.Name}.{Shown(field.Name)}");
                    }
                }
            }
        }
        return [.. found];
    }

    /// <summary>An auto-property's backing field by the property's name.</summary>
    private static string Shown(string fieldName) =>
        fieldName.StartsWith('<') && fieldName.IndexOf('>') is > 1 and var end ? fieldName[1..end] : fieldName;
}
