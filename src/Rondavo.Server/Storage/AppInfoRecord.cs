namespace Rondavo.Server.Storage;

/// <summary>The version announcement of one app: newest version code, its name, whether updating is forced, and the
/// page the new version is downloaded from (empty: the game's own default page).</summary>
public sealed record AppInfoRecord(int AppId, int VersionCode, string VersionName, bool Force, string DownloadPage = "");
