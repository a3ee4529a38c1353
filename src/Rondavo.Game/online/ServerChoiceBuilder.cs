/*
 * Builds the modal where the player types a server address, and ties its widgets to a ServerChoice
 * that does the checking and keeping. It must run after the settings panel exists, because it also
 * adds the button that opens the modal there. The buttons call Check, Close and Open on that one
 * ServerChoice, which sits on its own canvas node rather than inside the modal.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>The server panel, opened from the settings panel's "game server" button beside its close button.</summary>
public static class ServerChoiceBuilder
{
    public static void Build(SceneParts parts)
    {
        var canvas = parts.Scene.Canvas;
        var settings = canvas.FindDeep("PanelSetting") ?? throw new InvalidOperationException("The settings panel is built before its server button.");
        var settingsCard = Widgets.Card(settings);

        var panel = Widgets.Modal(canvas, "PanelServer", new Vector2(ScreenLayout.ModalWidth, 560));
        var card = Widgets.Card(panel);
        Widgets.Label(card, "Title", new Vector2(0, 235), new Vector2(440, 56), ServerTexts.Title, 30);
        Widgets.Label(card, "Body", new Vector2(0, 140), new Vector2(430, 120), ServerTexts.Body, 20);
        var field = Widgets.Node(card, "InputServer", new Vector2(0, 40), new Vector2(420, 60));
        field.AddImage("bar_back");
        var input = field.AddInput();
        input.CharacterLimit = ServerAddress.MaxLength;
        input.Placeholder = ServerTexts.Placeholder;
        var current = Widgets.Label(card, "TxtServerCurrent", new Vector2(0, -25), new Vector2(430, 36), "", 19);
        var status = Widgets.Label(card, "TxtServerStatus", new Vector2(0, -80), new Vector2(430, 60), "", 20);
        var holder = Widgets.Node(canvas, "ServerChoice", Vector2.Zero);
        var choice = new ServerChoice { panel = panel, input = input, txtStatus = status, txtCurrent = current };
        // The button needs choice.Check as its handler, so the choice is created first and
        // receives its btnCheck here, before it is attached.
        choice.btnCheck = Widgets.Button(card, "BtnServerCheck", new Vector2(110, -200), new Vector2(200, 64), ServerTexts.Check, choice.Check, 24);
        choice.btnCheck.Owner.Image!.Sprite = "button_green";
        Widgets.Button(card, "BtnClose", new Vector2(-110, -200), new Vector2(200, 64), GameTexts.Close, choice.Close);
        parts.Attach(holder, choice);

        // In the settings, the row of the close button: the server on the right, where the row begins.
        var close = settingsCard.Find("BtnClose");
        // Without a close button to take the row and size from, no server button is added, and
        // nothing here opens the modal.
        if (close != null)
        {
            // Only X changes, so both buttons share one row, at -105 and 105.
            close.LocalPosition = new Vector2(-105, close.LocalPosition.Y);
            Widgets.Button(settingsCard, "BtnServer", new Vector2(105, close.LocalPosition.Y), close.Size, ServerTexts.Open, choice.Open);
        }
    }
}
