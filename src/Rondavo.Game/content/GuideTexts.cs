/*
 * Supplies the Persian lines of the tutorial: the guide's speeches, the labels of the continue
 * controls and the instructions beside the pointers. The class has no logic and does not set the
 * order of the steps; the numbers in the speech names have gaps. Many lines name places on the
 * screen, such as the buy button at the bottom or the lamps beside the road, so moving those makes
 * the text wrong. All are complete sentences or labels except the MergeNew pair, which is joined
 * around a number.
 */
namespace Rondavo.Content;

/// <summary>What the tutorial says, step by step. Each pointer carries a short line on what to do with the
/// mouse; the guide's speech panel explains what just happened.</summary>
public static class GuideTexts
{
    // The guide's speech.
    public const string Step1 = "سلام! خوش آمدی. من راننده‌ی قدیمی این شهرم و کمکت می‌کنم بزرگ‌ترین ناوگان تاکسی شهر را بسازی.";
    public const string Step2 = "کارمان ساده است: تاکسی می‌خریم، دو تاکسی هم‌سطح را روی هم می‌گذاریم تا یک تاکسی بهتر بسازند، و تاکسی‌ها را به جاده می‌فرستیم تا برایمان سکه بیاورند.";
    /// <summary>
    /// Describes three parts of the road at once: coins paid at the finish line, the per-second
    /// figure in its middle, and the lamps that show how many more taxis fit.
    /// </summary>
    public const string Step10 = "عالی شد! هر بار که تاکسی از خط پایان جاده می‌گذرد، سکه می‌گیری. عدد وسط جاده می‌گوید در هر ثانیه چقدر درمی‌آوری. چراغ‌های کنار جاده هم نشان می‌دهند چند تاکسی دیگر جا دارد.";
    public const string Step11 = "با سکه‌هایت می‌توانی توکن هم بخری. توکن پولِ ارتقاهای فروشگاه است: درآمد بیشتر و تاکسی ارزان‌تر.";
    public const string Step19 = "آفرین، آموزش تمام شد! با هر ادغام امتیاز تجربه می‌گیری و سطحت بالا می‌رود؛ هر سطح جایزه و امکانات تازه دارد. از این به بعد جعبه‌های هدیه هم خودشان می‌رسند. موفق باشی!";

    // Continue controls.
    public const string Continue = "ادامه";
    public const string LetsStart = "شروع کنیم";
    public const string GotIt = "فهمیدم";
    public const string Finish = "بزن بریم!";

    // What the pointers ask for.
    public const string BuyFirst = "روی دکمه‌ی خرید پایین صفحه بزن تا یک تاکسی بخری";
    public const string BuySecond = "آفرین! یک تاکسی دیگر هم بخر";
    public const string BuyMore = "برای ادامه تاکسی بیشتری لازم داری؛ روی دکمه‌ی خرید بزن";
    public const string Merge = "تاکسی را بگیر و روی تاکسی هم‌سطحش رها کن تا با هم ادغام شوند";
    /// <summary>
    /// Explains a merge that has just happened and, unlike its neighbours, asks for no action.
    /// </summary>
    public const string MergeExplained = "دیدی؟ دو تاکسی هم‌سطح با هم یک تاکسی سطح بالاتر می‌سازند. تاکسی سطح بالاتر در جاده سکه‌ی بیشتری می‌آورد.";
    public const string Drive = "تاکسی را بگیر و کنار چراغ‌های جاده رها کن تا مسافر ببرد و سکه بیاورد";
    public const string DriveNew = "حالا تاکسی جدیدت را بگیر و کنار چراغ‌های جاده رها کن";
    public const string CallBack = "تاکسی در جاده است. روی جای کم‌رنگش در پارکینگ بزن تا برگردد";
    /// <summary>
    /// Covers the case of no taxi on the road: it first asks the player to send one, then repeats
    /// the instruction of CallBack.
    /// </summary>
    public const string CallBackNoneDriving = "اول تاکسی را به جاده بفرست، بعد روی جای کم‌رنگش در پارکینگ بزن تا برگردد";
    public const string OpenBox = "یک جعبه‌ی هدیه برایت رسید! رویش بزن تا باز شود";

    /// <summary>Followed by the car level to merge, then <see cref="MergeNewSuffix"/>.</summary>
    public const string MergeNewPrefix = "دو تاکسی سطح ";
    /// <summary>
    /// Starts with a space, as the prefix ends with one, so the level between them stands apart
    /// from the words. Trimming either constant would glue the number to the text.
    /// </summary>
    public const string MergeNewSuffix = " را روی هم بگذار تا تاکسی تازه‌ای کشف کنی";
    public const string Exchange = "روی توکن بالای صفحه بزن تا صرافی باز شود";
    public const string Shop = "در صرافی با سکه توکن بخر. صرافی را که بستی، روی دکمه‌ی فروشگاه بزن";
    /// <summary>
    /// Quotes the name of the upgrade tab, so it has to match the label on that tab.
    /// </summary>
    public const string OtherTab = "اینجا تاکسی می‌خری. حالا روی بخش «ارتقا» بزن";
}
