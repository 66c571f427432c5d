using Korvane.Platform.Screens;

namespace Korvane.Platform.Cameras;

/// <summary>
/// The screen tree's camera switch over the main camera: an overlay that covers the world
/// registers with <see cref="MainCameraControl"/>, so the world stops drawing under it and comes
/// back with the camera's own settings when the last overlay lets go.
/// </summary>
public sealed class MainCameraScreenControl : ICameraControl
{
    public static MainCameraScreenControl Instance { get; } = new();

    private MainCameraScreenControl()
    {
    }

    public void AddDisabler(object disabler) => MainCameraControl.AddDisabler(disabler);

    public void RemoveDisabler(object disabler) => MainCameraControl.RemoveDisabler(disabler);
}
