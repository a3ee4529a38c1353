namespace Rondavo.Core;

/// <summary>The lot save: the cars and boxes standing in the lot, in the order of their places.</summary>
public sealed class SaveObject
{
    /// <summary>The text stored when nothing was saved yet.</summary>
    public const string EmptyJson = "{\"listCars\":[],\"listBoxes\":[]}";

    public List<CarObject> listCars { get; set; } = [];

    public List<BoxObject> listBoxes { get; set; } = [];
}
