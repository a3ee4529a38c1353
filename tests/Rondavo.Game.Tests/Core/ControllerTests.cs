using System.Numerics;
using Rondavo.Core;
using Rondavo.Platform.Testing;
using Rondavo.Tests.Support;

namespace Rondavo.Tests.Core;

public class ControllerTests
{
    [Fact]
    public void CoinBurstsUseTheFirstFreeOfFifteen()
    {
        using var host = TestHost.Start();
        var c = host.Controller;
        for (int i = 0; i < 16; i++)
        {
            c.ShowCoinEffect(new Vector2(i, 0));
        }
        Assert.All(c.coinEffect, e => Assert.True(e.ActiveSelf));
        Assert.Equal(14f, c.coinEffect[14].Position.X);
        Assert.Equal("IncomeCoin", c.animIncome.State);
        host.Wait(1.05);
        Assert.All(c.coinEffect, e => Assert.False(e.ActiveSelf));
        c.ShowCoinEffect(new Vector2(7, 7));
        Assert.True(c.coinEffect[0].ActiveSelf);
    }

    [Fact]
    public void SettingsGenerateANameOnceAndKeepATypedOne()
    {
        using var host = StoredPrefs.Veteran().Start();
        var c = host.Controller;
        host.Tap(host.Ui("BtnSetting"));
        string generated = host.Prefs.Get(PrefKeys.Username, "");
        Assert.Matches("^تاکسی ران [1-9][0-9]{5}$", generated);
        Assert.Equal(generated, c.inputFieldName.Text);
        c.OpenSetting();
        Assert.Equal(generated, host.Prefs.Get(PrefKeys.Username, ""));

        c.inputFieldName.Text = "";
        c.CloseSetting();
        Assert.Equal(generated, host.Prefs.Get(PrefKeys.Username, ""));
        c.inputFieldName.Text = "  علی\u0007 ";
        c.CloseSetting();
        Assert.Equal("علی", host.Prefs.Get(PrefKeys.Username, ""));
    }

    [Fact]
    public void PanelsCloseAfterTheirAnimationAndErrorsLastThreeSeconds()
    {
        using var host = TestHost.Start();
        var c = host.Controller;
        c.ShowMessage("پیام");
        Assert.True(c.panelMessage.ActiveSelf);
        c.Close(c.panelMessage);
        host.Wait(0.3);
        Assert.True(c.panelMessage.ActiveSelf);
        host.Wait(0.05);
        Assert.False(c.panelMessage.ActiveSelf);

        c.ShowError("خطا");
        host.Wait(2.9);
        Assert.True(c.txtError.Owner!.ActiveSelf);
        host.Wait(0.15);
        Assert.False(c.txtError.Owner!.ActiveSelf);

        c.ShowNoGem();
        Assert.True(c.parkingManager.IsFrozen);
        host.Tap(host.Ui("PanelNoGem").FindDeep("BtnClose")!);
        Assert.False(c.parkingManager.IsFrozen);
        Assert.False(c.panelNoGem.ActiveSelf);
    }
}
