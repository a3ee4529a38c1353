/*
 * Holds the saved values as plain fields and a Members list that ties each of them to its name, a
 * getter and a setter, with a default for the scalar ones, so the walks of the cloud save need no
 * knowledge of the fields themselves. Clear in the base class empties the object through the same
 * list. The last three members are records with lists of their own, which makes the save a tree. A
 * field left out of the list is not captured, restored or cleared.
 */
namespace Rondavo.Online;

/// <summary>The progress part of the cloud save: tutorial, shop upgrades, boosts and wheel, then the wallet
/// and level, the achievements and the cars.</summary>
public sealed class GameData : CloudRecord
{
    /// <summary>
    /// Six comma-separated numbers in the form GetDateTime.TryParse reads (year to second); the
    /// default of the three TimeVideoWheel members.
    /// </summary>
    private const string NoWheelSpin = "1992,11,30,00,00,00";

    public int buyed_car;
    public int helpStep;
    public int returned_car;
    /// <summary>
    /// A new object has 0 here, while Members names 1 as the default; the same goes for
    /// carsSpeedTycoon and offlineEarnTycoonBoosts, and for VideoWheel with 3.
    /// </summary>
    public float incomeLine;
    public float offCar;
    public int offShopCarLevel;
    public int upIncomeLevel;
    public double offline_earning_time;
    public bool setTimer;
    public int todayDate;
    public bool set_x;
    public double speed_x2_time;
    public double speed_2x_for_150s_time;
    public double earning_5x_for_1m_time;
    public double earning_5x_for_1m_special_time;
    public int carSpeedTycoonLevel;
    public float carsSpeedTycoon;
    public int exchangeDeclineTycoonLevel;
    public float exchangeDeclineTycoon;
    public int offlineEarnTycoonLevel;
    public float offlineEarnTycoonBoosts;
    public string? TimeVideoWheel1;
    public string? TimeVideoWheel2;
    public string? TimeVideoWheel3;
    public int VideoWheel;
    /// <summary>
    /// The nested records start as new objects, not null, and are nullable because Clear leaves no
    /// record in their place.
    /// </summary>
    public UserInfoData? UserInfoData = new();
    public AchivmentData? AchivmentData = new();
    public CarsData? CarsData = new();

    /// <summary>
    /// Builds a new list at each call, but the getters and setters work on this object's fields at
    /// the moment they are run. The order of the lines is the order of the JSON text, and the
    /// quoted names of the scalar members are their store keys, so moving a line or changing a name
    /// changes the saved format; renaming a field alone does not.
    /// </summary>
    internal override IEnumerable<CloudMember> Members() =>
    [
        CloudMember.Int("buyed_car", 0, () => buyed_car, v => buyed_car = v),
        CloudMember.Int("helpStep", 0, () => helpStep, v => helpStep = v),
        CloudMember.Int("returned_car", 0, () => returned_car, v => returned_car = v),
        CloudMember.Float("incomeLine", 1f, () => incomeLine, v => incomeLine = v),
        CloudMember.Float("offCar", 0f, () => offCar, v => offCar = v),
        CloudMember.Int("offShopCarLevel", 0, () => offShopCarLevel, v => offShopCarLevel = v),
        CloudMember.Int("upIncomeLevel", 0, () => upIncomeLevel, v => upIncomeLevel = v),
        CloudMember.Double("offline_earning_time", 0, () => offline_earning_time, v => offline_earning_time = v),
        CloudMember.Bool("setTimer", false, () => setTimer, v => setTimer = v),
        CloudMember.Int("todayDate", 0, () => todayDate, v => todayDate = v),
        CloudMember.Bool("set_x", false, () => set_x, v => set_x = v),
        CloudMember.Double("speed_x2_time", 0, () => speed_x2_time, v => speed_x2_time = v),
        CloudMember.Double("speed_2x_for_150s_time", 0, () => speed_2x_for_150s_time, v => speed_2x_for_150s_time = v),
        CloudMember.Double("earning_5x_for_1m_time", 0, () => earning_5x_for_1m_time, v => earning_5x_for_1m_time = v),
        CloudMember.Double("earning_5x_for_1m_special_time", 0, () => earning_5x_for_1m_special_time, v => earning_5x_for_1m_special_time = v),
        CloudMember.Int("carSpeedTycoonLevel", 0, () => carSpeedTycoonLevel, v => carSpeedTycoonLevel = v),
        CloudMember.Float("carsSpeedTycoon", 1f, () => carsSpeedTycoon, v => carsSpeedTycoon = v),
        CloudMember.Int("exchangeDeclineTycoonLevel", 0, () => exchangeDeclineTycoonLevel, v => exchangeDeclineTycoonLevel = v),
        CloudMember.Float("exchangeDeclineTycoon", 0f, () => exchangeDeclineTycoon, v => exchangeDeclineTycoon = v),
        CloudMember.Int("offlineEarnTycoonLevel", 0, () => offlineEarnTycoonLevel, v => offlineEarnTycoonLevel = v),
        CloudMember.Float("offlineEarnTycoonBoosts", 1f, () => offlineEarnTycoonBoosts, v => offlineEarnTycoonBoosts = v),
        CloudMember.Text("TimeVideoWheel1", NoWheelSpin, () => TimeVideoWheel1, v => TimeVideoWheel1 = v),
        CloudMember.Text("TimeVideoWheel2", NoWheelSpin, () => TimeVideoWheel2, v => TimeVideoWheel2 = v),
        CloudMember.Text("TimeVideoWheel3", NoWheelSpin, () => TimeVideoWheel3, v => TimeVideoWheel3 = v),
        CloudMember.Int("VideoWheel", 3, () => VideoWheel, v => VideoWheel = v),
        CloudMember.Record("UserInfoData", () => UserInfoData, v => UserInfoData = v),
        CloudMember.Record("AchivmentData", () => AchivmentData, v => AchivmentData = v),
        CloudMember.Record("CarsData", () => CarsData, v => CarsData = v),
    ];
}
