using Korvane.Cheats;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Random;

namespace Korvane.Modules;

public static class FrameRateJitterGameProperties
{
    /// <summary>While on, the game runs at a frame rate that changes every frame.</summary>
    public static readonly BoolGamePropertyName FpsJitterEnabled = new("fps_jitter", false);
}
