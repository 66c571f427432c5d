using Korvane.Platform.Binding;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Korvane.Foundation.Tests.UI;

/// <summary>What the probe view sees of its state.</summary>
public interface IProbeState
{
    int Coins { get; }

    string Title { get; }

    void Open();

    Action? Flash { get; set; }
}

/// <summary>A state for the probe view that records what happens to it; it can be told to fail.</summary>
public sealed class ProbeState : IProbeState, IViewState
{
    private readonly List<string> journal;
    private readonly string name;

    public ProbeState(string name, List<string> journal)
    {
        this.name = name;
        this.journal = journal;
    }

    public Atom<int> CoinsAtom { get; } = new(0);

    public Atom<string> TitleAtom { get; } = new("title");

    public bool FailUnmount { get; set; }

    public int Opened { get; private set; }

    public int Coins => CoinsAtom.Value;

    public string Title => TitleAtom.Value;

    public Action? Flash { get; set; }

    public string View => "ui/Probe";

    public Widget Widget => new Empty();

    public Lifetime Lifetime => Lifetime.Eternal;

    public void Open() => Opened++;

    public void OnViewMounted() => journal.Add(name + " mounted");

    public void OnViewUnmounted()
    {
        journal.Add(name + " unmounted");
        if (FailUnmount)
        {
            throw new InvalidOperationException("unmount failed");
        }
    }

    /// <summary>Fires the flash signal when a view is bound; dropped otherwise.</summary>
    public void RaiseFlash() => Flash?.Invoke();
}

/// <summary>A listener that writes its calls into the journal.</summary>
public sealed class JournalListener(List<string> journal, bool failActivate = false) : BindingBehaviour, IAutoViewListener
{
    public int Setups { get; private set; }

    public override void Setup(Lifetime viewLifetime) => Setups++;

    public void Activate()
    {
        journal.Add("listener activate");
        if (failActivate)
        {
            throw new InvalidOperationException("activate failed");
        }
    }

    public void Deactivate() => journal.Add("listener deactivate");
}

/// <summary>A view over the probe state: "coins" (Auto), "title" (Once), event "open", invoker "flash".</summary>
public sealed class ProbeView(ViewNode node) : AutoView<IProbeState>(node)
{
    public int Renders { get; private set; }

    protected override AutoViewVariableBinding[] Variables => new[]
    {
        this.Variable("coins", () => State.Coins),
        this.Variable("title", () => State.Title, sync: AutoViewSyncMode.Once),
    };

    protected override AutoViewEventBinding[] Events => new[]
    {
        this.Event("open", () => State.Open()),
        this.EventInvoker("flash", invoker => State.Flash = invoker),
    };

    public ViewVariable<T> Var<T>(string key) => this.FindVariable<T>(key);

    protected override void Render()
    {
        base.Render();
        Renders++;
    }
}
