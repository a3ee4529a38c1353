namespace Rondavo.Content;

/// <summary>Keys of the car pictures the window draws.</summary>
public static class CarSprites
{
    public static string Active(int carIndex) => "car/" + carIndex;

    public static string Inactive(int carIndex) => "car_locked/" + carIndex;

    public static string InactiveWithNumber(int carIndex) => "car_locked_number/" + carIndex;

    /// <summary>The road copy of a car of this index, seen from above while driving.</summary>
    public static string Road(int carIndex) => "car_road/" + carIndex;

    public const string Box0 = "box/0";
    public const string Box1 = "box/1";
    public const string Box2 = "box/2";

    public static string Box(int look) => "box/" + look;
}
