using Rondavo.Server.Settings;
using Rondavo.Server.Storage;

namespace Rondavo.Server.Domain;

/// <summary>The version announcement the operator sets, and the players' comments.</summary>
public sealed class AppInfoService(IGameStore store, ServerClock clock, LimitSettings limits)
{
    /// <summary>The app id the game asks about.</summary>
    public const int GameAppId = 1;

    public const int MaxVersionNameLength = 32;

    /// <summary>The announcement, or version 0 (older than any build, so nothing is shown) when none is set.</summary>
    public async Task<AppInfoRecord> AnnouncementAsync(int appId, CancellationToken ct) =>
        await store.GetAppInfoAsync(appId, ct) ?? new AppInfoRecord(appId, 0, "", false);

    /// <summary>Sets the announcement; <paramref name="downloadPage"/> must pass <see cref="DownloadPage.TryClean"/>.</summary>
    public Task AnnounceAsync(int appId, int versionCode, string versionName, bool force, string downloadPage, CancellationToken ct)
    {
        if (!DownloadPage.TryClean(downloadPage, out var page, out var why))
        {
            throw new ArgumentException(why, nameof(downloadPage));
        }
        return store.SetAppInfoAsync(new AppInfoRecord(appId, versionCode, InputText.Clean(versionName, MaxVersionNameLength), force, page), ct);
    }

    /// <summary>Keeps a comment; an empty one is accepted and not kept.</summary>
    public async Task AddCommentAsync(string? text, CancellationToken ct)
    {
        var clean = InputText.Clean(text, limits.CommentLength, keepLineBreaks: true);
        if (clean.Length > 0)
        {
            await store.AddCommentAsync(clean, clock.NowMs, ct);
        }
    }
}
