using System.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Cameras;

/// <summary>
/// Blanks the main camera while anything covers the whole screen: the first disabler saves the camera's
/// culling mask, clear flags and background colour and makes it draw nothing on opaque black; the last one
/// to go restores them. Full-screen overlays register themselves while they are shown.
/// </summary>
public static class MainCameraControl
{
    public const string DisablersLeftMessage = "MainCameraControl.Disables is not empty";

    private static readonly List<object> DisablerList = new();
    private static Camera? camera;
    private static int cullingMask;
    private static CameraClearFlags clearFlags;
    private static Vector4 backgroundColor;

    /// <summary>Where the main camera is found; the default scene manager's unless a host says otherwise.</summary>
    public static Func<Camera?> MainCamera { get; set; } = static () => SceneManager.Default.MainCamera;

    public static IReadOnlyList<object> Disablers => DisablerList;

    public static void AddDisabler(object disabler)
    {
        ArgumentNullException.ThrowIfNull(disabler);
        if (DisablerList.Contains(disabler))
        {
            return;
        }

        if (DisablerList.Count == 0)
        {
            camera = MainCamera();
            if (camera != null)
            {
                cullingMask = camera.CullingMask;
                clearFlags = camera.ClearFlags;
                backgroundColor = camera.BackgroundColor;
                camera.CullingMask = 0;
                camera.ClearFlags = CameraClearFlags.SolidColor;
                camera.BackgroundColor = new Vector4(0, 0, 0, 1);
            }
        }

        DisablerList.Add(disabler);
    }

    public static void RemoveDisabler(object disabler)
    {
        if (disabler == null || !DisablerList.Remove(disabler))
        {
            return;
        }

        if (DisablerList.Count == 0 && camera != null)
        {
            camera.CullingMask = cullingMask;
            camera.ClearFlags = clearFlags;
            camera.BackgroundColor = backgroundColor;
            camera = null;
        }
    }

    /// <summary>The load-time reset: disablers left from before are an error and are forgotten, the camera untouched.</summary>
    public static void Init()
    {
        if (DisablerList.Count > 0)
        {
            Log.Error(DisablersLeftMessage);
            DisablerList.Clear();
        }
    }
}
