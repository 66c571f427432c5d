/*
 * Checks how JSON component entries of a scene become fields on live components. Each test passes
 * object fragments to Load, which wraps them in a scene document, parses it against the registered
 * core component types and loads it into a new SceneManager with its own World. One test sets
 * fields and reads them back; the other leaves fields out to pin the defaults, then feeds a wrong
 * value to pin the error text.
 */
using System.Numerics;
using System.Text;
using Game.ECS.Core;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Particles;
using Korvane.Platform.Scene;
using Korvane.TiledWorldGenerator;
using Xunit;

namespace Game.ECS.Tests.Core;

public class SceneComponentTypesTests
{
    /// <summary>
    /// Takes the objects as comma-separated JSON without the surrounding brackets, since the
    /// wrapper supplies the array. A format error in the fragment leaves here as an exception,
    /// which the second test relies on.
    /// </summary>
    private static Scene Load(string objectsJson)
    {
        var registry = CoreComponentTypes.Register(new ComponentRegistry());
        var document = SceneDocument.ParseScene("scenes/helpers", Encoding.UTF8.GetBytes("{ \"format\": \"scene/1\", \"objects\": [" + objectsJson + "] }"), registry);
        return new SceneManager { World = new World("Helpers") }.LoadScene("scenes/helpers", document);
    }

    [Fact]
    public void A_scene_file_names_the_camera_background_particle_impulse_installer_and_tile_world_components()
    {
        var scene = Load("""
            { "name": "Simulation", "active": false, "components": [ { "type": "SimulationInstaller", "order": 100 } ] },
            { "name": "MainCamera", "components": [
                { "type": "Camera", "main": true, "orthographic": true },
                { "type": "ScaleCameraToMatchWidth", "cam": "@self", "baseSize": 12, "minSize": 2, "maxSize": 8 },
                { "type": "CameraOrthoCulling", "size": [40, 30], "zNear": 1, "zFar": 500 },
                { "type": "LocationBackgroundPlane", "mat": "asset:materials/bg", "scale": [2, 3], "offset": [0.1, 0.2], "originAngles": [48, 0, 0], "power": [4, 6] } ] },
            { "name": "Deposit", "components": [ { "type": "ImpulseSource", "direction": [0, 0, 1], "amplitude": 0.2, "duration": 0.5, "frequency": 20 } ] },
            { "name": "Sparks", "components": [ { "type": "ParticleSystem", "duration": 2, "looping": true, "rate": 30, "lifetime": 1.5,
                "lifetimeSpread": 0.5, "speed": 3, "gravity": 0.5, "coneAngle": 25, "direction": [0, 1, 0], "playOnAwake": true } ] },
            { "name": "Ground", "components": [ { "type": "Generator" }, { "type": "GeneratorCulling", "generator": "@self" } ] }
            """);
        // First throws when no root has the name, so a missing object fails the test before its
        // components are read.
        SceneObject Root(string name) => scene.RootObjects.First(o => o.Name == name);

        // The object is inactive in the JSON, yet it is still listed among the roots and its
        // component carries the parsed order.
        Assert.Equal(100, Root("Simulation").GetComponent<SimulationInstaller>()!.order);

        var camera = Root("MainCamera");
        var scale = camera.GetComponent<ScaleCameraToMatchWidth>()!;
        Assert.Equal((camera.GetComponent<Camera>(), 12f, 2f, 8f), (scale.cam, scale.baseSize, scale.minSize, scale.maxSize));
        var culling = camera.GetComponent<CameraOrthoCulling>()!;
        Assert.Equal((camera.GetComponent<Camera>(), new Vector2(40, 30), 1f, 500f), (culling.cam, culling.size, culling.zNear, culling.zFar));
        var background = camera.GetComponent<LocationBackgroundPlane>()!;
        Assert.Equal(("materials/bg", new Vector2(2, 3), new Vector2(0.1f, 0.2f), new Vector3(48, 0, 0), new Vector2(4, 6)), (background.mat, background.scale, background.offset, background.originAngles, background.power));

        var impulse = Root("Deposit").GetComponent<ImpulseSource>()!;
        Assert.Equal((Vector3.UnitZ, 0.2f, 0.5f, 20f), (impulse.direction, impulse.amplitude, impulse.duration, impulse.frequency));

        var sparks = Root("Sparks").GetComponent<ParticleSystem>()!;
        Assert.Equal((2f, true, 30f, 1.5f, 0.5f, 3f, 0.5f, 25f), (sparks.Duration, sparks.Looping, sparks.RateOverTime, sparks.StartLifetime, sparks.LifetimeSpread, sparks.StartSpeed, sparks.GravityModifier, sparks.ConeAngle));
        // No frame is stepped in this test, so loading the scene alone must start the system and
        // enter it in the list kept for the scene's manager.
        Assert.True(sparks.IsPlaying, "plays on awake");
        Assert.Contains(sparks, ParticleSystems.For(scene.Manager).All);

        var ground = Root("Ground");
        Assert.Same(ground.GetComponent<Generator>(), ground.GetComponent<GeneratorCulling>()!.generator);
    }

    [Fact]
    public void Fresh_helpers_keep_their_defaults_and_a_wrong_field_names_its_place()
    {
        var scene = Load("""
            { "name": "MainCamera", "components": [ { "type": "Camera" }, { "type": "CameraOrthoCulling" }, { "type": "ScaleCameraToMatchWidth" }, { "type": "LocationBackgroundPlane" } ] }
            """);
        var camera = scene.RootObjects[0];
        // With cam left out, the culling component ends up with the Camera on its own object,
        // while the width scaler's cam stays null and has to be named in the scene.
        Assert.Same(camera.GetComponent<Camera>(), camera.GetComponent<CameraOrthoCulling>()!.cam);
        Assert.Null(camera.GetComponent<ScaleCameraToMatchWidth>()!.cam);
        Assert.Equal((10f, 0f, 6f), (camera.GetComponent<ScaleCameraToMatchWidth>()!.baseSize, camera.GetComponent<ScaleCameraToMatchWidth>()!.minSize, camera.GetComponent<ScaleCameraToMatchWidth>()!.maxSize));
        Assert.Equal((null, new Vector2(5, 5)), (camera.GetComponent<LocationBackgroundPlane>()!.mat, camera.GetComponent<LocationBackgroundPlane>()!.power));

        // The rate is a string where a number is expected. The message must give both the field
        // and the object's name, so that an author can find the entry in a large scene.
        var error = Assert.Throws<SceneFormatException>(() => Load("""{ "name": "Sparks", "components": [ { "type": "ParticleSystem", "rate": "fast" } ] }"""));
        Assert.Contains("field 'rate' must be a finite number", error.Message, StringComparison.Ordinal);
        Assert.Contains("Sparks", error.Message, StringComparison.Ordinal);
    }
}
