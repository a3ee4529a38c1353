using Rondavo.Server.Domain;

namespace Rondavo.Server.Tests;

public sealed class InputTests
{
    /// <summary>
    /// Persian digits become Latin, and spaces and hyphens are dropped. Ten digits are too few,
    /// sixteen too many, and a letter refuses the whole number.
    /// </summary>
    [Theory]
    [InlineData("09121234567", "09121234567")]
    [InlineData("۰۹۱۲-۱۲۳ ۴۵۶۷", "09121234567")]
    [InlineData("+989121234567", "+989121234567")]
    [InlineData("0912123456", null)]
    [InlineData("0912123456a", null)]
    [InlineData("1234567890123456", null)]
    [InlineData("", null)]
    public void Phones(string raw, string? kept) =>
        Assert.Equal(kept, Inputs.TryPhone(raw, out var phone) ? phone : null);

    /// <summary>
    /// Negative amounts, a decimal comma and 1e400, which is beyond the range of a double, are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("21000", 21000.0)]
    [InlineData("1.5E+20", 1.5e20)]
    [InlineData("0", 0.0)]
    [InlineData("-1", null)]
    [InlineData("1,5", null)]
    [InlineData("1e400", null)]
    public void Coins(string raw, double? kept) =>
        Assert.Equal(kept, Inputs.TryCoin(raw, out var coin) ? coin : null);

    [Fact]
    public void AcknowledgementsOfOneStatusRound()
    {
        var offered = new Storage.InviteLedger("c", Invited: 5, Acknowledged: 0, Offered: 5, AckedSinceStatus: 0, LastAckCount: 0);
        var first = InvitationService.Acknowledge(offered, 2);
        Assert.Equal((2, 2, 2), (first.Acknowledged, first.AckedSinceStatus, first.LastAckCount));
        Assert.Same(first, InvitationService.Acknowledge(first, 2));
        var second = InvitationService.Acknowledge(first, 3);
        Assert.Equal(5, second.Acknowledged);
        // More than the status offered can only be a repeat.
        Assert.Same(second, InvitationService.Acknowledge(second, 1));
    }
}
