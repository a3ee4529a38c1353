using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// The gift codes' settings (the service's address, the gift categories, the three error texts) and the
/// wiring of a collected gift: from the gift on screen to <see cref="Phone.OnCollected"/>, which the
/// controller pays, and then to <see cref="OnCollected"/>.
/// </summary>
public sealed class FetchGifts : Behaviour
{
    [ThreadStatic]
    private static FetchGifts? _instance;

    [ThreadStatic]
    private static Action<int, int>? _onCollected;

    public string webserviceUrl = "";
    public IReadOnlyList<RewardCategory> categories = [];
    public string noInternetErrorMessage = "";
    public string serverNotAvailableErrorMessage = "";
    public string generalErrorMessage = "";
    public Phone phone = null!;

    public bool initialized;

    /// <summary>The gift codes of the game running on this thread, or null.</summary>
    public static FetchGifts? Instance => _instance;

    /// <summary>Told after every collected gift, once it has been paid.</summary>
    public static event Action<int, int>? OnCollected
    {
        add => _onCollected += value;
        remove => _onCollected -= value;
    }

    protected override void Awake()
    {
        _instance = this;
        phone.GameObject.Hide();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Opens the dial pad (wiring the collect event the first time).</summary>
    public void Activate()
    {
        if (!initialized)
        {
            phone.giftsWindow.giftSection.OnCollected += Collected;
            initialized = true;
        }
        phone.ActivatePhone();
    }

    private void Collected(int categoryIndex, int item)
    {
        Phone.RaiseCollected(categoryIndex, item);
        _onCollected?.Invoke(categoryIndex, item);
    }
}
