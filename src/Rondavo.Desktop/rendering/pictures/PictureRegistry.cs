using System.Numerics;

namespace Rondavo.Desktop.Rendering.Pictures;

/// <summary>
/// Every picture the window paints, by its key: the plain keys ("coin", "button_green") and the numbered
/// families ("car/4", "box/2"), each with its recipe. The pictures of one subject (cars, the lot and the road,
/// panels and buttons, icons, effects, the guide) add themselves from their own file, so a new picture is its
/// recipe in its subject's list (and its natural size in the game's sprite catalog). A key given twice is refused.
/// </summary>
internal sealed class PictureRegistry
{
    /// <summary>Paints a picture at its natural size.</summary>
    public delegate Picture Recipe(Vector2 natural);

    /// <summary>Paints the picture of one number of a family ("car/4": the car of index 4).</summary>
    public delegate Picture NumberedRecipe(int number, Vector2 natural);

    private readonly Dictionary<string, Recipe> _plain = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NumberedRecipe> _families = new(StringComparer.Ordinal);

    /// <summary>The game's pictures.</summary>
    public static PictureRegistry Game { get; } = new PictureRegistry()
        .With(CarPictures.AddTo)
        .With(LotAndRoadPictures.AddTo)
        .With(PanelPictures.AddTo)
        .With(IconPictures.AddTo)
        .With(EffectPictures.AddTo)
        .With(GuidePictures.AddTo)
        .With(AppIconPictures.AddTo);

    public IReadOnlyCollection<string> Keys => _plain.Keys;

    public IReadOnlyCollection<string> Families => _families.Keys;

    public PictureRegistry With(Action<PictureRegistry> subject)
    {
        subject(this);
        return this;
    }

    public void Add(string key, Recipe recipe)
    {
        if (key.Contains('/') || _families.ContainsKey(key) || !_plain.TryAdd(key, recipe))
        {
            throw new ArgumentException($"the picture '{key}' is given twice or looks like a family's", nameof(key));
        }
    }

    /// <summary>Adds a family: its keys are the family's name, a slash and a whole number.</summary>
    public void AddFamily(string family, NumberedRecipe recipe)
    {
        if (family.Contains('/') || _plain.ContainsKey(family) || !_families.TryAdd(family, recipe))
        {
            throw new ArgumentException($"the picture family '{family}' is given twice or is a plain key", nameof(family));
        }
    }

    /// <summary>The picture of a key painted at its natural size, or null for a key nobody paints.</summary>
    public Picture? Paint(string key, Vector2 natural)
    {
        int slash = key.IndexOf('/');
        if (slash > 0 && int.TryParse(key.AsSpan(slash + 1), out int n) && _families.TryGetValue(key[..slash], out var numbered))
        {
            return numbered(n, natural);
        }
        return _plain.TryGetValue(key, out var recipe) ? recipe(natural) : null;
    }
}
