namespace Korvane.Platform.UiHelpers;

/// <summary>An image as its alpha hit test sees it.</summary>
public interface IAlphaHitTestImage
{
    /// <summary>Touches on pixels less opaque than this pass through.</summary>
    float AlphaHitTestMinimumThreshold { get; set; }

    bool HasSprite { get; }

    bool IsSpriteTextureReadable { get; }
}

/// <summary>A group of screen elements with one shared opacity.</summary>
public interface IRaycastGroup
{
    float Alpha { get; }

    bool BlocksRaycasts { get; set; }
}

/// <summary>Lets touches pass through the transparent pixels of an image: set once when the element starts.</summary>
public sealed class ImageAlphaHitThreshold
{
    // Screen asset fields, set by name.
    public IAlphaHitTestImage? target;
    public float threshold = 0.5f;

    public void Start()
    {
        if (target != null)
        {
            target.AlphaHitTestMinimumThreshold = threshold;
        }
    }

    /// <summary>Whether an image can take the threshold: no image is fine; one needs a sprite with a readable texture.</summary>
    public static bool ValidateTarget(IAlphaHitTestImage? image, out string? message)
    {
        message = image switch
        {
            null => null,
            { HasSprite: false } => "Sprite is null",
            { IsSpriteTextureReadable: false } => "Sprite texture must be readable",
            _ => null,
        };
        return message == null;
    }
}

/// <summary>Lets touches pass through a faded group: it blocks them exactly while its opacity is above the threshold.</summary>
public sealed class UiGroupRaycastThreshold
{
    // Screen asset fields, set by name.
    public IRaycastGroup? target;
    public float threshold = 0.5f;

    /// <summary>Every frame; the group's setting is written only when it changes.</summary>
    public void OnFrameUpdate()
    {
        if (target == null)
        {
            return;
        }

        var blocks = target.Alpha > threshold;
        if (target.BlocksRaycasts != blocks)
        {
            target.BlocksRaycasts = blocks;
        }
    }
}
