namespace Rondavo.Online;

/// <summary>The cloud save: the account and the whole game progress, as one JSON document.</summary>
public sealed class UserData : CloudRecord
{
    public UpdateUserInfo? UserInfo = new();
    public GameData? GameData = new();

    internal override IEnumerable<CloudMember> Members() =>
    [
        CloudMember.Record("UserInfo", () => UserInfo, v => UserInfo = v),
        CloudMember.Record("GameData", () => GameData, v => GameData = v),
    ];
}
