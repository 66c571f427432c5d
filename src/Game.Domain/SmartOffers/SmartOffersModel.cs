using Game.Domain.UserData.Economy;
using Korvane;
using Korvane.Platform.Reactive;

namespace Game.Domain.SmartOffers;

/// <summary>
/// The timed advertisement offer of the main menu, held in memory only: the world's timer opens and
/// closes windows, the update pass fills them, the menu's button takes them. Writing a property's
/// current value notifies nobody.
/// </summary>
public sealed class SmartOffersModel : Model
{
    private readonly Atom<bool> isOfferActive = new(false);
    private readonly Atom<bool> needSetData = new(false);
    private readonly Atom<string> mineralKey = new(CoreConstants.Game.Minerals.WOOD);
    private readonly Atom<int> amount = new(0);
    private readonly Atom<float> sliderTimer = new(0f);

    public SmartOffersModel(Lifetime lifetime, SmartOffersData data)
        : base(lifetime)
    {
        Data = data;
    }

    public SmartOffersData Data { get; }

    public bool IsOfferActive
    {
        get => isOfferActive.Value;
        set => isOfferActive.Value = value;
    }

    public bool NeedSetData
    {
        get => needSetData.Value;
        set => needSetData.Value = value;
    }

    public string MineralKey
    {
        get => mineralKey.Value;
        set => mineralKey.Value = value;
    }

    public int Amount
    {
        get => amount.Value;
        set => amount.Value = value;
    }

    /// <summary>The share of the show time left, 1 to 0.</summary>
    public float SliderTimer
    {
        get => sliderTimer.Value;
        set => sliderTimer.Value = value;
    }
}
