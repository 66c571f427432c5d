using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>
/// A material as views see it: float properties by id and switched keywords. Ids come from
/// <see cref="PropertyToId"/>, once per name for the whole process, as a shader's property ids do.
/// </summary>
public sealed class ViewMaterial
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private readonly Dictionary<int, float> floats;
    private readonly HashSet<string> keywords;

    public ViewMaterial(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        floats = new Dictionary<int, float>();
        keywords = new HashSet<string>(StringComparer.Ordinal);
    }

    private ViewMaterial(ViewMaterial source)
    {
        Name = source.Name;
        floats = new Dictionary<int, float>(source.floats);
        keywords = new HashSet<string>(source.keywords, StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>How many times a keyword was switched: a keyword change recompiles a real shader variant, so views avoid needless ones.</summary>
    public int KeywordSwitches { get; private set; }

    public bool IsDestroyed { get; private set; }

    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Ids.Count + 1;
                Ids.Add(name, id);
            }

            return id;
        }
    }

    /// <summary>A copy with the same properties and keywords, owned by whoever asked for it.</summary>
    public ViewMaterial Copy() => new(this);

    public float GetFloat(int id) => floats.GetValueOrDefault(id);

    public void SetFloat(int id, float value) => floats[id] = value;

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void EnableKeyword(string keyword)
    {
        keywords.Add(keyword);
        KeywordSwitches++;
    }

    public void DisableKeyword(string keyword)
    {
        keywords.Remove(keyword);
        KeywordSwitches++;
    }

    public void Destroy() => IsDestroyed = true;
}

/// <summary>The material an image draws with; an image without one draws with the shared default of its view.</summary>
public sealed class MaterialComponent : NodeComponent
{
    public ViewMaterial? Material { get; set; }
}

/// <summary>
/// The curtain backdrop of the fade screen and of the menu overlays. It shows the overlay's page in
/// its child panel, hands the overlay's opacity to its own copy of the curtain material as
/// "_Progress" and the seconds since it was bound as "_ActiveTime", and runs the curtain effect while
/// the opacity is below 0.99 (the keyword "ANIMATED_FADE_OFF" switches it off once the curtain covers
/// the screen). The curtain shader here is the image's alpha: the backdrop's colour, faded by the
/// progress while the effect runs and solid once it is off.
/// </summary>
public sealed class AnimatedFadeScreenView : AutoView<IOverlayState>, IUnscaledTickable
{
    public const string KEYWORD_ANIMATED_FADE_OFF = "ANIMATED_FADE_OFF";

    /// <summary>The opacity from which the curtain counts as closed and its effect stops.</summary>
    public const float ClosedOpacity = 0.99f;

    /// <summary>The curtain material images share until a view copies it.</summary>
    public static readonly ViewMaterial SharedCurtain = new("Animated Fade Screen");

    public static readonly int Progress = ViewMaterial.PropertyToId("_Progress");

    public static readonly int ActiveTime = ViewMaterial.PropertyToId("_ActiveTime");

    private readonly ViewPanel child;
    private readonly ImageComponent image;
    private AnimationTicker? ticker;
    private ViewMaterial? material;
    private Color baseColor;
    private float unscaledNow;
    private float activationTime;
    private bool? animatedFadeOn;

    public AnimatedFadeScreenView(ViewNode node, ViewPanel child, ImageComponent image)
        : base(node)
    {
        this.child = child ?? throw new ArgumentNullException(nameof(child));
        this.image = image ?? throw new ArgumentNullException(nameof(image));
    }

    /// <summary>This view's own copy of the curtain material.</summary>
    public ViewMaterial Material => material ?? throw new InvalidOperationException("The fade screen's material is made when its view is created");

    public bool? AnimatedFadeOn => animatedFadeOn;

    public override void OnCreated()
    {
        base.OnCreated();
        var holder = image.Node?.GetOrAdd<MaterialComponent>() ?? new MaterialComponent();
        material = (holder.Material ?? SharedCurtain).Copy();
        holder.Material = material;
        baseColor = image.Color;
        SwitchEffect(false);
    }

    public override void OnDestroyed()
    {
        ticker?.RemoveTickable(this);
        material?.Destroy();
        base.OnDestroyed();
    }

    public void Tick(float unscaledDeltaTime)
    {
        unscaledNow += unscaledDeltaTime;
        if (HasState && material is not null)
        {
            material.SetFloat(ActiveTime, unscaledNow - activationTime);
        }
    }

    protected override void Activate()
    {
        base.Activate();

        // The clock is the bound state's screen tree's, the one its routes animate on.
        var next = (CurrentState as State)?.Context.Tree?.Ticker ?? AnimationTicker.Current;
        if (!ReferenceEquals(next, ticker))
        {
            ticker?.RemoveTickable(this);
            ticker = next;
            ticker.AddTickable(this);
        }

        activationTime = unscaledNow;
        Material.SetFloat(ActiveTime, 0f);
        SwitchEffect(true);
    }

    protected override void Deactivate()
    {
        base.Deactivate();
        SwitchEffect(false);
    }

    protected override void Render()
    {
        base.Render();
        var v = State.Opacity.Value;
        Material.SetFloat(Progress, v);
        SwitchEffect(v < ClosedOpacity);
        image.Color = baseColor with { A = baseColor.A * (animatedFadeOn == true ? Math.Clamp(v, 0f, 1f) : 1f) };
        child.Render(State.Child, link: false);
    }

    private void SwitchEffect(bool on)
    {
        if (animatedFadeOn == on)
        {
            return;
        }

        animatedFadeOn = on;
        if (on)
        {
            Material.DisableKeyword(KEYWORD_ANIMATED_FADE_OFF);
        }
        else
        {
            Material.EnableKeyword(KEYWORD_ANIMATED_FADE_OFF);
        }
    }
}
