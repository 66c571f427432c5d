using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;

// World components are plain records whose fields the systems read by name.

namespace Game.ECS.Core;

/// <summary>Where the entity is, in world space; read from its node and written back by the world.</summary>
public struct PositionComponent
{
    public Vector3 position;
}

/// <summary>How the entity is turned, in world space.</summary>
public struct RotationComponent
{
    public Quaternion rotation;
}

/// <summary>The node whose placement stands for the entity.</summary>
public struct SceneNodeComponent
{
    public SceneObject node;
}

/// <summary>The entity's scene object. Disposing the component destroys the object, so removing it (or the entity) does.</summary>
public struct SceneObjectComponent : IDisposable
{
    public SceneObject sceneObject;

    public readonly void Dispose()
    {
        // The object may already be going (its destruction is what removed the entity).
        if (SceneObject.IsAlive(sceneObject))
        {
            SceneObject.Destroy(sceneObject);
        }
    }
}

public struct AnimationControllerComponent
{
    public AnimationPlayer controller;
}

/// <summary>The entity's navigation agent; the agent moves its node itself, so the world does not write it back.</summary>
public struct NavAgentComponent
{
    public NavMeshAgent agent;
}

public struct TriggerComponent
{
    public Collider collider;
}

/// <summary>The entities inside the entity's trigger, once per entry; it exists only while at least one is inside.</summary>
public struct CollisionComponent
{
    public List<Entity> entities;
}

public struct CameraRigComponent
{
    public CameraRigDriver rig;
}

/// <summary>A screen element that follows a point of the world; set by the screen layer's world-view element.</summary>
public struct WorldViewComponent
{
    /// <summary>The element's own rectangle.</summary>
    public IScreenRect viewRect;

    /// <summary>The world point to follow, asked every frame.</summary>
    public Func<Vector3> targetFunc;

    /// <summary>The root canvas of the element.</summary>
    public object? canvas;

    /// <summary>The root canvas's rectangle, whose size the element is placed in.</summary>
    public IScreenRect canvasRect;
}
