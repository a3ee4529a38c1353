using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Progression;

/// <summary>A popup that shows, for 3 seconds, the shop upgrade just bought: the road income (0) or the car
/// discount (1). A purchase leaves it pending; a control opens it later.</summary>
public sealed class ToolsGet : Behaviour
{
    public const double ShowSeconds = 3;

    /// <summary>"+5%" ... "+1000%": the income ladder's steps.</summary>
    public static readonly IReadOnlyList<string> lineSpeedStr =
        ["+5%", "+10%", "+20%", "+40%", "+70%", "+110%", "+160%", "+225%", "+500%", "+1000%"];

    /// <summary>The discount ladder's steps, stored in display-form letters and drawn as stored.</summary>
    public static readonly IReadOnlyList<string> shopOffStr =
        ["ﻒﯿﻔﺨﺗ 5%", "ﻒﯿﻔﺨﺗ 15%", "ﻒﯿﻔﺨﺗ 25%", "ﻒﯿﻔﺨﺗ 35%", "ﻒﯿﻔﺨﺗ 50%", "ﻒﯿﻔﺨﺗ 55%", "ﻒﯿﻔﺨﺗ 60%", "ﻒﯿﻔﺨﺗ 65%", "ﻒﯿﻔﺨﺗ 75%", "ﻒﯿﻔﺨﺗ 85%"];

    /// <summary>0 income, 1 discount.</summary>
    public int num;

    /// <summary>The step bought, 0..9.</summary>
    public int lvl;

    /// <summary>False while a popup waits to be opened.</summary>
    public bool isShown = true;

    /// <summary>The income box and the discount box.</summary>
    public readonly List<SceneObject> toolstBoxes = [];
    public readonly List<Image> changImages = [];
    public readonly List<TextLabel> changeTexts = [];
    public readonly List<string> lineSpeedSprite = [];
    public readonly List<string> shopOffSprite = [];

    /// <summary>Remembers the upgrade just bought; the popup waits for <see cref="openPanel"/>.</summary>
    public void changeNum(int number, int level)
    {
        isShown = false;
        num = number;
        lvl = level;
    }

    /// <summary>Shows the pending popup, if there is one.</summary>
    public void openPanel()
    {
        if (!isShown)
        {
            GameObject.Show();
        }
    }

    protected override void OnEnable()
    {
        int level = Math.Clamp(lvl, 0, lineSpeedStr.Count - 1);
        if (num == 0)
        {
            toolstBoxes[0].Show();
            toolstBoxes[1].Hide();
            changImages[0].Sprite = lineSpeedSprite[level];
            changeTexts[0].Value = NumberText.Percent(lineSpeedStr[level]);
        }
        else
        {
            int box = Math.Clamp(num, 1, toolstBoxes.Count - 1);
            toolstBoxes[0].Hide();
            toolstBoxes[box].Show();
            changImages[box].Sprite = shopOffSprite[level];
            changeTexts[box].Value = shopOffStr[level];
        }
        isShown = true;
        GameObject.After(ShowSeconds, GameObject.Hide);
    }
}
