namespace Rondavo.Content;

/// <summary>Texts of invitations, sharing, the store page and feedback, and the gift-code dial pad (logical
/// order). The first group is the game's fixed wording and must stay exactly as it is.</summary>
public static class SocialTexts
{
    // Invitations.
    /// <summary>A friend's code that is not 11 characters starting with 098.</summary>
    public const string WrongCodeForm = "لطفا کد را به درستی وارد کنید";
    public const string FriendCodeAccepted = "شما برنده 100 الماس شدید";
    public const string FriendCodeWrong = "کد وارد شده صحیح نمی‌باشد";
    /// <summary>The rewards panel once the ladder's last step repeats: this text, then the reward.</summary>
    public const string NextFriendReward = "جایزه دعوت از نفر بعدی: ";
    /// <summary>The rewards panel: this text, the number of friends, <see cref="FriendRewardMiddle"/>, the reward.</summary>
    public const string FriendRewardStart = "جایزه دعوت از ";
    public const string FriendRewardMiddle = " نفر: ";
    /// <summary>The congratulation: this text, the reward's message text, <see cref="YouWonEnd"/>.</summary>
    public const string YouWonStart = "شما برنده";
    public const string YouWonEnd = " شدید";

    // Sharing.
    public const string ShareSubject = "Rondavo رو نصب کن";
    public const string ShareLine1 = "Rondavo رو نصب کن ";
    public const string ShareLine3 = "کد زیر رو وارد کن ";
    public const string ShareLine4 = " 100 تا الماس جایزه بگیر ";
    public const string ShareLine5 = "دوستای دیگتم دعوت کن ";

    // Feedback.
    public const string CommentFailed = "خطا در ارسال نظر";

    /// <summary>The comment has reached the server.</summary>
    public const string CommentSent = "نظر شما ارسال شد، ممنون!";
    public const string CheckInternet = "لطفا اینترنت خود را چک نمایید";

    // The panels' own wording.
    public const string SocialTitle = "هدیه و دعوت";
    public const string InviteTitle = "دعوت از دوستان";
    public const string YourCode = "کد دعوت شما";
    public const string Copy = "کپی";
    public const string Copied = "کد کپی شد";
    public const string Share = "ارسال برای دوستان";
    public const string EnterFriendCode = "کد دوستم را دارم";
    public const string FriendCodeTitle = "کد دعوت دوستت را وارد کن";
    public const string FriendCodeBody = "با وارد کردن کد دعوت دوستت 100 الماس جایزه بگیر";
    public const string FriendCodePlaceholder = "098";
    public const string Confirm = "تایید";
    public const string Claim = "دریافت جایزه";
    public const string RewardTitle = "تبریک!";

    public const string UpdateTitle = "نسخه جدید آمده است";
    public const string UpdateBody = "برای ادامه بازی، بازی را به‌روز کنید";
    public const string Update = "به‌روزرسانی";
    public const string Rate = "امتیاز می‌دهم";
    public const string WriteComment = "نظر می‌نویسم";
    public const string CommentFormTitle = "نظرت را بنویس";
    public const string CommentPlaceholder = "نظر شما ...";
    public const string Send = "ارسال";
    public const string SendComment = "ارسال نظر";

    public const string GiftCodeTitle = "کد هدیه";
    public const string Dial = "ثبت کد";
    public const string Paste = "چسباندن";
    public const string Reset = "پاک";
    public const string BackSpace = "حذف";
    public const string Downloading = "در حال دریافت هدیه ...";
    public const string NoGifts = "هدیه‌ای برای این کد نیست";
    public const string Retry = "دوباره";
    public const string Collect = "دریافت";
    public const string NoInternet = "اتصال به اینترنت برقرار نیست. اینترنت خود را بررسی کنید";
    public const string ServerNotAvailable = "سرور در دسترس نیست. کمی بعد دوباره امتحان کنید";
    public const string GeneralError = "دریافت هدیه با خطا روبرو شد. دوباره امتحان کنید";
    /// <summary>Gift names by category; {0} is the amount.</summary>
    public const string GiftGems = "{0} الماس";
    public const string GiftPrize = "جایزه: {0} الماس";
    public const string GiftPack = "بسته هدیه: {0} الماس";
}
