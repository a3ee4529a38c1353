namespace Rondavo.Server.Storage;

/// <summary>The version announcement of one app: newest version code, its name, and whether updating is forced.</summary>
public sealed record AppInfoRecord(int AppId, int VersionCode, string VersionName, bool Force);
