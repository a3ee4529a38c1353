using System.Globalization;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>One gift of a gift code on screen, with its collect button.</summary>
public sealed class GiftSection : Behaviour
{
    public Image itemImage = null!;
    public TextLabel itemNameText = null!;
    public TextLabel reasonText = null!;
    public Image frameImage = null!;

    /// <summary>Characters per line of the reason.</summary>
    public int lineLength = 30;

    /// <summary>How each category looks.</summary>
    public IReadOnlyList<RewardCategory> categories = [];

    public int catID;
    public int itemID;
    public string reason = "";

    /// <summary>A gift was collected: its category and amount.</summary>
    public event Action<int, int>? OnCollected;

    /// <summary>Shows a gift: the picture and name of the first category with its number (left as they were
    /// for an unknown category) and the reason.</summary>
    public void Activate(int catID, int itemID, string reason)
    {
        this.catID = catID;
        this.itemID = itemID;
        this.reason = reason;
        foreach (var category in categories)
        {
            if (category.categoryIndex != catID)
            {
                continue;
            }
            itemImage.Sprite = category.icon;
            itemNameText.Value = category.textFormat.Replace("{0}", itemID.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            break;
        }
        // The window shapes the Persian text, breaking it into lines of this many characters.
        reasonText.LineLength = lineLength;
        reasonText.Value = reason;
        GameObject.Show();
    }

    public void Deactivate() => GameObject.Hide();

    /// <summary>The collect button: the gift goes, then its collection is told.</summary>
    public void CollectButton_Click()
    {
        GameObject.Hide();
        OnCollected?.Invoke(catID, itemID);
    }
}
