using Game.Domain.CollectibleCards;
using Game.Domain.GlobalVars;
using Game.Domain.SmartOffers;
using Korvane;
using Korvane.Platform.Mathematics;

namespace Game.ECS.Timers;

/// <summary>
/// Times the smart offer: after a first delay, pauses and shows take turns. The end of a pause makes
/// the offer wait for its content (the update pass fills and shows it); the end of a show puts it back
/// to idle. Each change asks for one update pass. Nothing runs while the player has no broken card and
/// no offer is shown, not even the first delay. The timers live with the system and are not saved.
/// </summary>
public sealed class SmartOffersTimeSystem : SystemBase
{
    public const string PauseTimeVar = "smart_offers_pause_time";
    public const string ShowTimeVar = "smart_offers_show_time";
    public const string FirstShowTimeVar = "smart_offers_first_show_time";

    private readonly SmartOffersModel smartOffers;
    private readonly GlobalVarsModel globalVars;
    private readonly BrokenCardsModel brokenCards;
    private float pauseTime;
    private float showTime;
    private float firstShowTime;
    private float showTimer;
    private float pauseTimer;

    public SmartOffersTimeSystem(SmartOffersModel smartOffers, GlobalVarsModel globalVars, BrokenCardsModel brokenCards)
    {
        this.smartOffers = smartOffers ?? throw new ArgumentNullException(nameof(smartOffers));
        this.globalVars = globalVars ?? throw new ArgumentNullException(nameof(globalVars));
        this.brokenCards = brokenCards ?? throw new ArgumentNullException(nameof(brokenCards));
    }

    /// <summary>Seconds of the first delay still to run; below 0 once it is over.</summary>
    public float FirstShowTimeLeft => firstShowTime;

    public float ShowTimer => showTimer;

    public float PauseTimer => pauseTimer;

    public override void OnAwake()
    {
        // Read at every wake (every location): the first delay runs again in each, while the show and
        // pause timers go on where the last location left them.
        pauseTime = globalVars.Get(PauseTimeVar).Value.RoundToIntUnsafe();
        showTime = globalVars.Get(ShowTimeVar).Value.RoundToIntUnsafe();
        firstShowTime = globalVars.Get(FirstShowTimeVar).Value.RoundToIntUnsafe();

        smartOffers.IsOfferActive = false;
        smartOffers.NeedSetData = false;
    }

    public override void OnUpdate(float deltaTime)
    {
        if (brokenCards.AllBrokenCards.Count == 0 && !smartOffers.IsOfferActive)
        {
            return;
        }

        if (firstShowTime >= 0f)
        {
            firstShowTime -= deltaTime;
            return;
        }

        if (smartOffers.IsOfferActive)
        {
            showTimer += deltaTime;

            // Kept within 0..1: in the frame the show ends the timer has gone past the show time.
            smartOffers.SliderTimer = showTime == 0f ? 0f : MathX.Clamp01(1f - (showTimer / showTime));
            if (showTimer >= showTime)
            {
                smartOffers.IsOfferActive = false;
                smartOffers.NeedSetData = false;
                showTimer = 0f;
                World!.RequestAppUpdateFlow();
            }

            return;
        }

        pauseTimer += deltaTime;
        if (pauseTimer >= pauseTime)
        {
            smartOffers.IsOfferActive = false;
            smartOffers.NeedSetData = true;
            pauseTimer = 0f;
            showTimer = 0f;
            World!.RequestAppUpdateFlow();
        }
    }
}
