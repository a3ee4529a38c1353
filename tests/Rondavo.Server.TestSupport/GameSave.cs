/*
 * Builds one save record as a JSON string by appending it from top to bottom to a single
 * StringBuilder. The arguments set the account, progress, coins and parking lot, and the other
 * members are constants or follow from a loop index, so the same arguments give the same text.
 * Build writes the punctuation between members itself, while Text writes one quoted and escaped
 * member and Number formats a double. The parking lot is first built as a JSON document of its
 * own, then stored as a text inside the record.
 */
using System.Globalization;
using System.Text;

namespace Rondavo.Server.Tests.Support;

/// <summary>
/// A cloud save record written the way the game writes one: every member in its order, no white space,
/// 64-bit numbers with ".0", texts in pure ASCII with \u escapes. About 8 KB with a full parking lot.
/// </summary>
public static class GameSave
{
    /// <summary>
    /// With the default empty phone and pass both members are still written, as empty texts.
    /// unlockedCar must be at least 1 while carsInLot is above zero, because the car levels are
    /// taken modulo it.
    /// </summary>
    public static string Build(
        string phone = "", string pass = "", int level = 12, int unlockedCar = 9, string username = "تاکسی ران 123456",
        int userId = 0, string inviteCode = "", double coin = 1_250_000, int carsInLot = 80)
    {
        var s = new StringBuilder(9000);
        s.Append("{\"UserInfo\":{");
        Text(s, "phoneNumber", phone).Append(',');
        Text(s, "pass", pass).Append(',');
        s.Append("\"gender\":-1,\"age\":-1,\"province\":-1},\"GameData\":{");
        s.Append("\"buyed_car\":57,\"helpStep\":22,\"returned_car\":3,\"incomeLine\":1.2,\"offCar\":0.05,\"offShopCarLevel\":2,");
        s.Append("\"upIncomeLevel\":3,\"offline_earning_time\":504123456.5,\"setTimer\":true,\"todayDate\":20261222,\"set_x\":false,");
        s.Append("\"speed_x2_time\":0.0,\"speed_2x_for_150s_time\":504120000.0,\"earning_5x_for_1m_time\":0.0,");
        s.Append("\"earning_5x_for_1m_special_time\":0.0,\"carSpeedTycoonLevel\":1,\"carsSpeedTycoon\":1.1,");
        s.Append("\"exchangeDeclineTycoonLevel\":0,\"exchangeDeclineTycoon\":0,\"offlineEarnTycoonLevel\":0,\"offlineEarnTycoonBoosts\":1,");
        Text(s, "TimeVideoWheel1", "1992,11,30,00,00,00").Append(',');
        Text(s, "TimeVideoWheel2", "1992,11,30,00,00,00").Append(',');
        Text(s, "TimeVideoWheel3", "1992,11,30,00,00,00").Append(',');
        s.Append("\"VideoWheel\":3,\"UserInfoData\":{");
        s.Append("\"userid\":").Append(userId.ToString(CultureInfo.InvariantCulture)).Append(',');
        Text(s, "username", username).Append(',');
        Text(s, "inviteCode", inviteCode).Append(',');
        // The total is derived from the balance: the default 1,250,000 gives "coinTotal":3750000.0
        // and "coin":1250000.0.
        s.Append("\"coinTotal\":").Append(Number(coin * 3)).Append(",\"coin\":").Append(Number(coin));
        s.Append(",\"gem\":55.0,\"offlineEarn\":1200.0,\"Level\":").Append(level.ToString(CultureInfo.InvariantCulture));
        s.Append(",\"Xp\":4100,\"maxXp\":118000,\"token\":12.0,\"join_insta\":false,\"join_tele\":true,\"num_of_places\":12,");
        s.Append("\"num_of_slot\":4,\"UnlockedBoosters\":false,\"UnlockedQuest\":true,\"UnlockedRank\":true,");
        s.Append("\"UnlockedTimeBoost\":false,\"UnlockedWheel\":true},\"AchivmentData\":{");
        for (var i = 1; i <= 29; i++)
        {
            s.Append("\"mainAchiv").Append(i).Append("\":").Append(i * 3).Append(',');
        }
        // The second loop closes the object, so its last entry, 29, gets no comma. The loop above
        // ends each entry with one, because this loop follows it.
        for (var i = 1; i <= 29; i++)
        {
            s.Append("\"mainAchivGet").Append(i).Append("\":").Append(i % 2).Append(i < 29 ? "," : "");
        }
        s.Append("},\"CarsData\":{\"curr_car_index\":4,");
        // This JSON goes into the record as a string value, so Text escapes its quotes:
        // {"listCars" becomes {\"listCars\" and a reader has to parse it a second time.
        var lot = new StringBuilder("{\"listCars\":[");
        for (var i = 0; i < carsInLot; i++)
        {
            // Levels cycle from 1 to unlockedCar: with 9, car 8 has level 9 and car 9 has level 1
            // again.
            lot.Append(i > 0 ? "," : "").Append("{\"level\":").Append(1 + i % unlockedCar)
                .Append(",\"driving\":").Append(i % 5 == 0 ? "true" : "false").Append(",\"parkingIndex\":").Append(i).Append('}');
        }
        // The box takes the index after the last car, 80 by default, so it shares a place with no
        // car.
        lot.Append("],\"listBoxes\":[{\"carLevel\":2,\"parkingIndex\":").Append(carsInLot).Append("}]}");
        Text(s, "saved_list_cars", lot.ToString()).Append(',');
        s.Append("\"unlocked_car\":").Append(unlockedCar.ToString(CultureInfo.InvariantCulture));
        for (var i = 0; i < 70; i++)
        {
            // Unlocked cars cost 1500 times 1.9 to the power of the index, so 1500.0, then 2850.0;
            // the locked ones are written as 0.0.
            s.Append(",\"car_price_").Append(i).Append("\":").Append(Number(i < unlockedCar ? 1500 * Math.Pow(1.9, i) : 0));
        }
        return s.Append("}}}").ToString();
    }

    /// <summary>
    /// Returns the same builder, so that the caller can chain the comma. Only the value is escaped;
    /// the name must be plain ASCII without quotes or backslashes.
    /// </summary>
    private static StringBuilder Text(StringBuilder s, string name, string value)
    {
        s.Append('"').Append(name).Append("\":\"");
        foreach (var c in value)
        {
            switch (c)
            {
                case '"': s.Append("\\\""); break;
                case '\\': s.Append("\\\\"); break;
                default:
                    if (c is < ' ' or > '~')
                    {
                        s.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        s.Append(c);
                    }
                    break;
            }
        }
        return s.Append('"');
    }

    private static string Number(double value)
    {
        // G15 drops the fraction of a whole number, so 55 comes out as "55" and needs ".0" added.
        // A text with an exponent, such as 1E+15, is left alone, since ".0" after it would not be
        // a number.
        var text = value.ToString("G15", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') ? text : text + ".0";
    }
}
