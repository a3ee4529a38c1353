namespace Rondavo.Online;

/// <summary>The account part of the cloud save; also what the account registration sends.
/// −1 in the profile numbers means "not given".</summary>
public sealed class UpdateUserInfo : CloudRecord
{
    public string? phoneNumber;
    public string? pass;
    public int gender;
    public int age;
    public int province;

    internal override IEnumerable<CloudMember> Members() =>
    [
        CloudMember.Text("phoneNumber", "", () => phoneNumber, v => phoneNumber = v),
        CloudMember.Text("pass", "", () => pass, v => pass = v),
        CloudMember.Int("gender", -1, () => gender, v => gender = v),
        CloudMember.Int("age", -1, () => age, v => age = v),
        CloudMember.Int("province", -1, () => province, v => province = v),
    ];
}
