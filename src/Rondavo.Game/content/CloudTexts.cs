namespace Rondavo.Content;

/// <summary>Texts of the leaderboard and the cloud save (logical order).</summary>
public static class CloudTexts
{
    // Messages.
    public const string NoInternet = "اتصال به اینترنت برقرار نشد بعدا تلاش نمایید";
    public const string ServerError = "ارتباط با سرور با خطا مواجه شده است. اینترنت خود را چک نمایید";
    public const string PhoneTaken = "این شماره قبلا ثبت شده است";
    /// <summary>
    /// Says only that the entered details are invalid, without telling whether the phone number or
    /// the password was wrong.
    /// </summary>
    public const string InvalidAccount = "اطلاعات وارد شده نامعتبر است";

    /// <summary>A save the player asked for has reached the server.</summary>
    public const string Saved = "پیشرفت بازی شما در سرور ذخیره شد";

    /// <summary>The server answered a save the player asked for without keeping it ("2").</summary>
    public const string NotSaved = "سرور بازی را ذخیره نکرد، لطفا بعدا دوباره تلاش کنید";

    /// <summary>The server holds back this account's password checks after many wrong tries ("5").</summary>
    public const string TooManyTries = "تلاش‌های نادرست زیاد بوده است، لطفا بعدا دوباره تلاش کنید";

    // The leaderboard.
    public const string RankTitle = "جدول برترین راننده‌ها";
    public const string Rename = "تغییر نام";

    // The cloud save's panels.
    public const string Wait = "لطفا صبر کنید...";
    public const string SaveTitle = "ذخیره ابری بازی";
    public const string SaveHint = "با ثبت شماره موبایل و رمز، بازی خود را در هر دستگاهی بازیابی کنید";
    public const string Phone = "شماره موبایل";
    public const string Password = "رمز عبور";
    public const string PhoneError = "شماره موبایل را کامل وارد کنید";
    public const string PasswordError = "رمز باید حداقل 4 حرف باشد";
    public const string Register = "ثبت";
    public const string SaveNow = "ذخیره کن";

    /// <summary>The save-now button once this start's save has reached the server.</summary>
    public const string SavedButton = "ذخیره شد";
    public const string RecoveryTitle = "بازیابی بازی";
    public const string RecoveryHint = "شماره موبایل و رمزی را که ثبت کرده‌اید وارد کنید";
    public const string Recover = "بازیابی";
    public const string ConfirmTitle = "این بازی جایگزین بازی فعلی شود؟";
    public const string AutoRetriveTitle = "بازی ذخیره شده شما پیدا شد";
    public const string AutoRetriveHint = "می‌خواهید آن را بازیابی کنید؟";
    public const string LevelLabel = "سطح";
    public const string Yes = "بله";
    public const string No = "خیر";

    // The settings panel's buttons.
    public const string SettingsSave = "ذخیره ابری";
    /// <summary>
    /// Has the same wording as RecoveryTitle but is a separate constant, so rewording one leaves
    /// the other as it is.
    /// </summary>
    public const string SettingsRecovery = "بازیابی بازی";
}
