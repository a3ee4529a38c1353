using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>
/// The achievements: the new-achievement marker on the panel's button and the panel itself, whose rows are
/// rebuilt at every opening with the complete ones first, then those in progress, then those claimed.
/// </summary>
public sealed class AchivmentManager : Behaviour
{
    /// <summary>The key prefix of the counters ("mainAchiv1") and the claimed flags ("mainAchivGet1").</summary>
    public const string DefaultPrefix = "mainAchiv";

    public IReadOnlyList<Achivment> achivments = [];
    public string achivmentPrefs = DefaultPrefix;

    /// <summary>Makes a row under the given parent (the row template).</summary>
    public Func<SceneObject, AchivmentRow> rowTemplate = null!;

    /// <summary>The container the rows are laid out in.</summary>
    public SceneObject panelParentAchivment = null!;

    /// <summary>The "new" marker on the button that opens the panel.</summary>
    public SceneObject lblNew = null!;

    /// <summary>The panel (shown by <see cref="OpenPanel"/>).</summary>
    public SceneObject panel = null!;

    public Controller controller = null!;

    public readonly List<SceneObject> listAchivments = [];
    public readonly List<AchivmentRow> listAchivmentScripts = [];
    public readonly List<SceneObject> listAchvDone = [];
    public readonly List<SceneObject> listAchv = [];
    public readonly List<SceneObject> listAchvGet = [];

    private PrefStore Prefs => Scene.Services.Prefs;

    protected override void Start() => CheckAchivments();

    /// <summary>Lights the marker when some achievement is complete and not yet claimed.</summary>
    public void CheckAchivments()
    {
        lblNew.Hide();
        for (int k = 1; k <= achivments.Count; k++)
        {
            string n = NumberText.Int(k);
            bool claimed = Prefs.Get(new IntKey(achivmentPrefs + "Get" + n), 0) == 1;
            if (!claimed && Prefs.Get(new IntKey(achivmentPrefs + n), 0) >= achivments[k - 1].max)
            {
                lblNew.Show();
                return;
            }
        }
    }

    /// <summary>Rebuilds the rows from scratch and shows the panel.</summary>
    public void OpenPanel()
    {
        lblNew.Hide();
        foreach (var row in listAchivments)
        {
            row.Destroy();
        }
        listAchivments.Clear();
        listAchivmentScripts.Clear();
        listAchvDone.Clear();
        listAchv.Clear();
        listAchvGet.Clear();

        foreach (var definition in achivments)
        {
            var row = rowTemplate(panelParentAchivment);
            row.controller = controller;
            row.manager = this;
            listAchivments.Add(row.GameObject);
            listAchivmentScripts.Add(row);
            row.Setup(definition, achivmentPrefs, listAchvGet, listAchvDone, listAchv);
        }
        // The container lays its children out in order: complete, in progress, claimed.
        foreach (var row in listAchvDone.Concat(listAchv).Concat(listAchvGet))
        {
            row.LocalScale = System.Numerics.Vector2.One;
            row.SetAsLastSibling();
        }
        panel.Show();
    }

    /// <summary>Hides the panel; the marker is worked out anew, so a reward just taken does not leave it lit.</summary>
    public void ClosePanel()
    {
        panel.Hide();
        CheckAchivments();
    }
}
