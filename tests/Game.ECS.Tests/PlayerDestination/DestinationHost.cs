using System.Numerics;
using Game.Domain.Current;
using Game.Domain.Events;
using Game.Domain.Joystick;
using Game.ECS.Core;
using Game.ECS.Hero;
using Game.ECS.Input;
using Game.ECS.Location;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Game.ECS.PlayerDestination;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Input;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;

namespace Game.ECS.Tests.PlayerDestination;

/// <summary>
/// The started domain and the sample markers location (interest points along z, a player camera) with
/// the main screen shown and the input, destination and hero systems in the game's order. Tests place
/// the destination (and deposits, events, a hero), then step frames and read its state.
/// </summary>
public sealed class DestinationHost : IDisposable
{
    public const string DestinationTemplate = "templates/sample/player_destination";
    public const string HeroTemplate = "templates/hero";

    private DestinationHost(bool withStates)
    {
        Host = WorldHost.Start();
        try
        {
            Root = new NavigatorState(Domain.App.RootNavigatorKey);
            _ = Root.Push(new PageRoute(new("main_menu"), () => new Empty()));
            Joystick = Domain.Get<JoystickModel>();
            Current = Domain.Get<CurrentModel>();
            Keyboard = new KeyboardInputSystem(Joystick);
            JoystickInput = new JoystickInputSystem(Joystick);
            var interestPoints = new LocationInterestPointSearchSystem();
            var minerals = new LocationMineralsSearchSystem();
            var events = new LocationEventsSearchSystem();

            // The core group writes nodes back before these run; the write-back moves to the end here.
            Location.Group.SetEnabled(Location.Apply, false);
            ISystem[] hero = [new HeroFollowPlayerDestinationSystem(), new HeroSyncDestinationActionSystem(), new HeroAnimateSystem()];
            Location.AddSystems(withStates
                ?
                [
                    new PrepareInputSystem(),
                    Keyboard,
                    JoystickInput,
                    new PlayerDestinationInitSystem(Current),
                    new PlayerDestinationNiceRotateSystem(),
                    new PlayerDestinationPositionSaveSystem(Current),
                    .. hero,
                    interestPoints,
                    minerals,
                    events,
                    new PlayerDestinationWaitForUserActionStateSystem(Joystick),
                    new PlayerDestinationIdleStateSystem(Joystick, minerals, events),
                    new PlayerDestinationMoveByUserInputStateSystem(),
                    new PlayerDestinationMoveByAutoMoveStateSystem(interestPoints, minerals, events),
                    new PlayerDestinationMiningStateSystem(),
                    new PlayerDestinationWaitingEventStateSystem(),
                    new ApplySceneNodeFromPositionAndRotationSystem(),
                ]
                : [.. hero, new ApplySceneNodeFromPositionAndRotationSystem()]);
        }
        catch
        {
            Host.Dispose();
            throw;
        }
    }

    public WorldHost Host { get; }

    public DomainHost Domain => Host.Domain;

    public WorldHost Location => Host;

    public World World => Location.World;

    public NavigatorState Root { get; }

    public JoystickModel Joystick { get; }

    public CurrentModel Current { get; }

    public KeyboardInputSystem Keyboard { get; }

    public JoystickInputSystem JoystickInput { get; }

    public SceneObject Destination { get; private set; } = null!;

    public SceneObject Hero { get; private set; } = null!;

    public ref HeroComponent HeroComponent => ref Location.Get<HeroComponent>(Hero);

    public Entity DestinationEntity => Location.EntityOf(Destination);

    public ref PlayerDestinationComponent Component => ref Location.Get<PlayerDestinationComponent>(Destination);

    public ref StateMachine<PlayerDestinationComponent> Machine => ref Component.stateMachine;

    public NavAgent Agent => Destination.GetComponent<NavMeshAgent>()!.Agent!;

    public Vector3 Position => Location.Get<PositionComponent>(Destination).position;

    public static DestinationHost Start() => new(withStates: true);

    /// <summary>Only the hero's systems: the test writes what the destination says.</summary>
    public static DestinationHost WithoutStates() => new(withStates: false);

    /// <summary>The destination object at <paramref name="position"/>; it starts in the next frame.</summary>
    public SceneObject SpawnDestination(Vector3 position) => Destination = Location.Spawn(DestinationTemplate, position);

    /// <summary>A hero at <paramref name="position"/> turned by <paramref name="rotation"/>, as the spawn makes it.</summary>
    public SceneObject SpawnHero(Vector3 position, Quaternion rotation) =>
        Hero = SceneObject.Instantiate(Location.Engine.Template(HeroTemplate), position, rotation, Location.Scenes.ActiveScene);

    /// <summary>A destination at <paramref name="position"/>, started and sent to idle, the frame done.</summary>
    public void StartIdleAt(Vector3 position)
    {
        SpawnDestination(position);
        Step();
        PlayerDestinationFsm.GoToIdle(ref Machine);
    }

    public void Step(int frames = 1) => Location.Step(frames);

    public bool IsIn(IFsmStateBase state) => Machine.StateIs(state);

    public void AllowAutoMove()
    {
        Domain.Write(d => d.StarLocks.Get("automove").CurrentLevel.Value = 1);
        Joystick.SetAutoMoveActive(true);
    }

    /// <summary>Makes running out of energy readable in the next frame, as the attack command does.</summary>
    public void RunOutOfEnergy() => World.GetEvent<OutOfEnergyEventData>().NextFrame(default);

    /// <summary>Another screen over the main screen: the player is not free to walk or mine.</summary>
    public void ShowOtherScreen() => _ = Root.Push(new PageRoute(new("other"), () => new Empty()));

    public void CloseOtherScreen() => Root.Pop();

    /// <summary>Movement axes holding <paramref name="h"/> and <paramref name="v"/>, each 0 or one shared size.</summary>
    public static InputAxes AxesAt(float h, float v)
    {
        var size = Math.Max(Math.Abs(h), Math.Abs(v));
        var axes = new InputAxes { Sensitivity = size };
        var input = new InputState();
        input.BeginFrame();
        if (h != 0)
        {
            input.SetKey(h > 0 ? InputKey.D : InputKey.A, true);
        }

        if (v != 0)
        {
            input.SetKey(v > 0 ? InputKey.W : InputKey.S, true);
        }

        input.EndFrame();
        axes.Update(input, 1f);
        return axes;
    }

    public void Dispose() => Host.Dispose();
}
