using System.Collections;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// Sends a dialled gift code and shows what comes back, one state at a time: downloading, an error with a
/// retry button, no gifts, or the gifts one after another until the last is collected. Closing the window
/// drops a reply still on its way; each reply replaces the gifts of the one before.
/// </summary>
public sealed class GiftsWindow : Behaviour
{
    public SceneObject downloadingIndicator = null!;
    public SceneObject errorSection = null!;
    public TextLabel errorText = null!;
    public SceneObject noGiftsNotice = null!;
    public SceneObject closeButton = null!;
    public GiftSection giftSection = null!;
    public FetchGifts fetchGifts = null!;

    /// <summary>The code sent.</summary>
    public string code = "";

    /// <summary>A reply may still be shown.</summary>
    public bool validRequest;

    public GiftStruct[] gifts = [];
    public int currentGiftIndex;

    private SequenceHandle? _request;

    protected override void Start() => giftSection.OnCollected += OnGiftCollected;

    /// <summary>Opens the window and asks the service for the gifts of <paramref name="code"/>.</summary>
    public void Activate(string code)
    {
        GameObject.SetAsLastSibling();
        GameObject.Show();
        this.code = code;
        errorSection.Hide();
        noGiftsNotice.Hide();
        giftSection.Deactivate();
        downloadingIndicator.Show();
        closeButton.Hide();
        _request?.Stop();
        _request = StartSequence(_getGifts(code, _GiftsDownloaded, _DownloadGiftsFailed));
        validRequest = true;
    }

    public void Deactivate()
    {
        validRequest = false;
        GameObject.Hide();
    }

    public void RetryButton_Click() => Activate(code);

    public void CloseButton_Click() => Deactivate();

    /// <summary>The text for a failed request: no internet, the service not there, or anything else.</summary>
    public string GetErrorText(string error)
    {
        string e = (error ?? "").ToLowerInvariant();
        // This platform's words for the same failures stand beside the usual ones.
        if (e.Contains("resolve", StringComparison.Ordinal) || e.Contains("name or service not known", StringComparison.Ordinal)
            || e.Contains("no such host", StringComparison.Ordinal))
        {
            return fetchGifts.noInternetErrorMessage;
        }
        if (e.Contains("couldn't connect", StringComparison.Ordinal) || e.Contains("not found", StringComparison.Ordinal)
            || e.Contains("notfound", StringComparison.Ordinal) || e.Contains("connection refused", StringComparison.Ordinal)
            || e.Contains("http/1.1 404", StringComparison.Ordinal))
        {
            return fetchGifts.serverNotAvailableErrorMessage;
        }
        return fetchGifts.generalErrorMessage;
    }

    /// <summary>Posts the code as the form field "email" to the gift-code service.</summary>
    public IEnumerator _getGifts(string code, Action successMethod, Action<string> failMethod)
    {
        var call = ServerRequests.Send(GameObject, fetchGifts.webserviceUrl, new ServerForm { { "email", code } });
        yield return call;
        if (call.Dropped)
        {
            yield break;
        }
        if (call.Failed)
        {
            failMethod(call.Error);
            yield break;
        }
        gifts = GiftReply.Read(call.Text);
        successMethod();
    }

    public void _GiftsDownloaded()
    {
        if (!validRequest)
        {
            return;
        }
        downloadingIndicator.Hide();
        currentGiftIndex = 0;
        if (!ShowGift(0))
        {
            noGiftsNotice.Show();
        }
        closeButton.Show();
    }

    public void _DownloadGiftsFailed(string error)
    {
        if (!validRequest)
        {
            return;
        }
        errorText.Value = GetErrorText(error);
        downloadingIndicator.Hide();
        errorSection.Show();
        closeButton.Show();
    }

    /// <summary>A gift was collected: the next one, or the window closes after the last.</summary>
    private void OnGiftCollected(int categoryIndex, int item)
    {
        currentGiftIndex++;
        if (!ShowGift(currentGiftIndex))
        {
            Deactivate();
        }
    }

    private bool ShowGift(int index)
    {
        if (index < 0 || index >= gifts.Length || !gifts[index].isFull)
        {
            return false;
        }
        var gift = gifts[index];
        giftSection.Activate(gift.CategoryID, gift.ItemID, gift.Reason);
        return true;
    }
}
