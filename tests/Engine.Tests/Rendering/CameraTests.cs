/*
 * Checks the camera's mapping between screen pixels and world points, and the rays built from it.
 * StartCamera restarts the engine with a given window size and then adds a camera, since the size
 * is passed only through the restart options. The view is two world units high at any window size
 * and has no perspective, and screen y grows downwards while world y grows upwards. The last test
 * joins this mapping to the raycast, as a tap would.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Fixtures;
using static Harness.Near;

namespace Engine.Tests.Rendering;

[Collection("engine")]
public sealed class CameraTests : EngineTest
{
    private Camera StartCamera(int width, int height, Vector3 position)
    {
        Restart(new HeadlessOptions { WindowWidth = width, WindowHeight = height });
        var obj = SceneObject.Create("Main Camera");
        obj.Transform.Position = position;
        return obj.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    [InlineData(1024, 1024)]
    [InlineData(2560, 1080)]
    public void Screen_corners_and_centre_map_to_the_half_height_one_view(int width, int height)
    {
        var camera = StartCamera(width, height, V(0, 0, -10));
        // The cast keeps the fraction: 1280 / 720 must give 1.778, where whole number division
        // would give 1.
        float aspect = width / (float)height;

        Equal(V(0, 0, -10), camera.ScreenToWorldPoint(new Vector3(width / 2f, height / 2f, 0)));
        Equal(V(-aspect, 1, -10), camera.ScreenToWorldPoint(new Vector3(0, 0, 0)));
        Equal(V(aspect, -1, -10), camera.ScreenToWorldPoint(new Vector3(width, height, 0)));
        // The z of a screen point is the depth in front of the camera, so 10 lands at world z = 0.
        // The x is still -aspect, as at depth 0.
        Equal(V(-aspect, 0, 0), camera.ScreenToWorldPoint(new Vector3(0, height / 2f, 10)));
        Assert.Same(camera, Camera.Main);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 0f)]
    [InlineData(1280, 720, 2f, -1f)]
    [InlineData(720, 1280, -0.5f, 3f)]
    [InlineData(640, 480, 0.25f, 0.75f)]
    public void Screen_and_world_points_go_back_and_forth(int width, int height, float camX, float camY)
    {
        var camera = StartCamera(width, height, V(camX, camY, -10));
        foreach (var world in new[] { V(0, 0), V(0.3f, -0.7f), V(camX + 1, camY + 1), V(-1.5f, 0.9f) })
        {
            var screen = camera.WorldToScreenPoint(world);
            // The world points lie at z = 0 and the camera at -10, hence the depth of 10; only x
            // and y are compared.
            var back = camera.ScreenToWorldPoint(new Vector3(screen, 10f));
            Equal(new Vector2(world.X, world.Y), new Vector2(back.X, back.Y), tolerance: 1e-3f);
        }
        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(width, height), new Vector2(13, 250) })
            Equal(screen, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(new Vector3(screen, 0))), tolerance: 1e-3f);

        // Up on the screen is up in the world.
        Assert.True(camera.WorldToScreenPoint(V(camX, camY + 0.5f)).Y < height / 2f);
    }

    [Fact]
    public void The_ray_through_a_screen_point_starts_on_the_camera_plane_and_looks_along_z()
    {
        var camera = StartCamera(1280, 720, V(1, 0, -10));
        var target = V(1.5f, 0.25f, 3f);
        var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(target));

        Equal(V(1.5f, 0.25f, -10), ray.Origin);
        Equal(Vector3.UnitZ, ray.Direction);
        // From z = -10 to the target's z = 3 is 13 along a unit direction.
        Equal(target, ray.GetPoint(13f));
    }

    [Fact]
    public void A_ray_from_a_tap_finds_the_box_drawn_there()
    {
        var camera = StartCamera(1280, 720, V(0, 0, -10));
        var box = SceneObject.Create("box");
        box.Transform.Position = V(-1.2f, 0.6f);
        box.AddComponent<PickBox>().Size = new Vector3(0.2f, 0.2f, 0.1f);

        var screen = Host.ScreenOf(box.Transform.Position);
        Assert.True(Engine.Physics.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, 25f));
        Assert.Same(box, hit.SceneObject);
        // 720 pixels cover 2 units, so the box's half width of 0.1 is 36 pixels and a shift of 40
        // passes just beside it.
        Assert.False(Engine.Physics.Physics.Raycast(camera.ScreenPointToRay(screen + new Vector2(40, 0)), out _, 25f));
    }
}
