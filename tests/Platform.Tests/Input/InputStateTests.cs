/*
 * Checks how reports made during a frame turn into touch phases, key edges, scroll and pointer
 * values. Reports are valid only between BeginFrame and EndFrame, and the tests read the results
 * after the frame has closed. A phase or an edge comes from comparing a frame with the one before,
 * so most tests play short sequences of frames on a single input state.
 */
using Korvane.Platform.Input;
using Xunit;

namespace Platform.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Wraps the reports in the required BeginFrame and EndFrame pair. An empty callback stands for
    /// a frame in which nothing was reported.
    /// </summary>
    private static void Frame(InputState input, Action<InputState> report)
    {
        input.BeginFrame();
        report(input);
        input.EndFrame();
    }

    [Fact]
    public void A_contact_begins_moves_stays_ends_and_then_is_gone()
    {
        var input = new InputState();
        var phases = new List<(TouchPhase Phase, float X, float DeltaX)>();
        void Record() { var t = input.GetTouch(0); phases.Add((t.Phase, t.X, t.DeltaX)); }

        Frame(input, i => i.SetContact(0, 10, 20));
        Record();
        Frame(input, i => i.SetContact(0, 15, 20));
        Record();
        Frame(input, i => i.SetContact(0, 15, 20));
        Record();
        // No call says that a finger was lifted: a contact missing from a frame's reports counts
        // as ended and keeps its last position. It stays readable for this one frame, and the next
        // empty frame removes it.
        Frame(input, _ => { });
        Record();
        Frame(input, _ => { });

        Assert.Equal(
            new[] { (TouchPhase.Began, 10f, 0f), (TouchPhase.Moved, 15f, 5f), (TouchPhase.Stationary, 15f, 0f), (TouchPhase.Ended, 15f, 0f) },
            phases);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Fingers_are_tracked_by_id_and_a_contact_after_its_end_begins_again()
    {
        var input = new InputState();
        Frame(input, i => { i.SetContact(3, 1, 1); i.SetContact(7, 2, 2); });
        Frame(input, i => i.SetContact(7, 2, 3));

        Assert.True(input.TryGetTouch(3, out var first));
        Assert.Equal(TouchPhase.Ended, first.Phase);
        Assert.True(input.TryGetTouch(7, out var second));
        Assert.Equal(TouchPhase.Moved, second.Phase);

        // Finger 3 ended in the previous frame, so its new contact must start with Began, not
        // Moved from (1, 1) to (9, 9). It also takes the place of the ended touch, so the count is
        // 2 and not 3.
        Frame(input, i => { i.SetContact(3, 9, 9); i.SetContact(7, 2, 3); });
        Assert.True(input.TryGetTouch(3, out var again));
        Assert.Equal(TouchPhase.Began, again.Phase);
        Assert.Equal(2, input.TouchCount);
    }

    [Fact]
    public void Contacts_beyond_the_limit_are_ignored()
    {
        var input = new InputState();
        Frame(input, i =>
        {
            // Reports three contacts more than fit. Those that came first are kept, so the id
            // equal to MaxTouches is the first one refused, without an exception.
            for (var id = 0; id < InputState.MaxTouches + 3; id++)
            {
                i.SetContact(id, id, id);
            }
        });

        Assert.Equal(InputState.MaxTouches, input.TouchCount);
        Assert.False(input.TryGetTouch(InputState.MaxTouches, out _));
        // GetTouch takes an index below TouchCount, while TryGetTouch looks up a finger id.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(InputState.MaxTouches));
    }

    [Fact]
    public void Key_edges_last_one_frame_and_the_back_key_is_an_edge()
    {
        var input = new InputState();
        var seen = new List<(bool Down, bool Pressed, bool Released, bool Back)>();
        void Record() => seen.Add((input.IsDown(InputKey.Back), input.WasPressed(InputKey.Back), input.WasReleased(InputKey.Back), input.BackPressed));

        Frame(input, i => i.SetKey(InputKey.Back, true));
        Record();
        // The key is still held, so it is down but no longer pressed, and BackPressed is false
        // again: both report only the change from up to down.
        Frame(input, i => i.SetKey(InputKey.Back, true));
        Record();
        Frame(input, i => i.SetKey(InputKey.Back, false));
        Record();
        Frame(input, _ => { });
        Record();

        Assert.Equal(
            new[] { (true, true, false, true), (true, false, false, false), (false, false, true, false), (false, false, false, false) },
            seen);
    }

    [Fact]
    public void Scroll_is_per_frame_and_reports_outside_a_frame_are_refused()
    {
        var input = new InputState();
        // Scroll reports within a frame add up, 1 + 0.5 = 1.5, and start from zero in the next
        // frame. The pointer position instead holds until it is reported again.
        Frame(input, i => { i.AddScroll(1); i.AddScroll(0.5f); i.SetPointer(4, 5); });
        Assert.Equal(1.5f, input.ScrollDelta);
        Frame(input, _ => { });
        Assert.Equal(0f, input.ScrollDelta);
        Assert.Equal((4f, 5f), (input.PointerX, input.PointerY));

        Assert.Throws<InvalidOperationException>(() => input.SetContact(0, 1, 1));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var input = new InputState();
        void Step()
        {
            input.BeginFrame();
            input.SetContact(0, 1, 2);
            input.SetKey(InputKey.Space, true);
            input.EndFrame();
            _ = input.GetTouch(0);
        }

        // The first step runs before the measurement, so one-time costs of first use do not count.
        Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 100; n++)
        {
            Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
