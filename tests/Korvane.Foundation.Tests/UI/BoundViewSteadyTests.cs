/*
 * Measures how much work a view with fifty bound variables does when one source changes and when
 * none does. RowView publishes one variable per atom, and one Counting applicator per variable
 * counts how often it is applied. The view must be bound and flushed once before the counts and
 * the allocation check mean anything.
 */
using Korvane.Platform.Binding;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

public class BoundViewSteadyTests
{
    public interface IRowState
    {
        int Get(int index);
    }

    private sealed class RowState(Atom<int>[] sources) : IRowState
    {
        public int Get(int index) => sources[index].Value;
    }

    private sealed class RowView(ViewNode node, int count) : AutoView<IRowState>(node)
    {
        /// <summary>
        /// Each lambda captures its own i, so variable "v7" reads source 7 alone.
        /// </summary>
        protected override AutoViewVariableBinding[] Variables =>
            Enumerable.Range(0, count).Select(i => this.Variable("v" + i, () => State.Get(i))).ToArray();
    }

    private sealed class Counting(ViewVariableReference<int> source) : Applicator
    {
        public int Applies { get; private set; }

        protected override void Apply()
        {
            // The value is thrown away; reading it is what ties this applicator to the variable.
            _ = Resolve(source).Value;
            Applies++;
        }
    }

    [Fact]
    public void A_changed_source_re_applies_only_its_binding_and_an_idle_frame_allocates_nothing()
    {
        var sources = Enumerable.Range(0, 50).Select(_ => new Atom<int>(0)).ToArray();
        var view = new RowView(new ViewNode("Row"), sources.Length);
        var applicators = Enumerable.Range(0, sources.Length).Select(i => new Counting(new ViewVariableReference<int>("v" + i)) { Context = view }).ToArray();
        view.Listeners.AddRange(applicators);
        view.SetSource(new RowState(sources), link: false);
        Reactive.Flush();

        sources[7].Value = 1;
        Reactive.Flush();
        // One apply comes from the binding and one from the change; the other 49 stay at one.
        Assert.Equal(2, applicators[7].Applies);
        Assert.All(applicators.Where((_, i) => i != 7), a => Assert.Equal(1, a.Applies));

        Assert.Equal(0, SteadyState.AllocatedBytes(Reactive.Flush));
        view.Unmount();
        view.Dispose();
    }
}
