/*
 * Checks how a camera converts between screen, viewport and world positions, and how the camera
 * registry orders cameras and picks the main one. The conversion tests go out and back or compare
 * with positions worked out by hand on a 1280 by 720 screen. Screen x and y count from the bottom
 * left, and z holds the depth along the view direction, not the distance to the point. The
 * registry test changes cameras in place and reads the list again without stepping a frame.
 */
using System.Numerics;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly SceneKit _kit = new();

    public void Dispose() => _kit.Dispose();

    public static TheoryData<bool, float, float, float, float, float> Views => new()
    {
        // orthographic, yaw, pitch, screen x, screen y, depth
        { false, 0f, 0f, 640f, 360f, 10f },
        { false, 30f, 20f, 12f, 700f, 3.5f },
        { false, -75f, -40f, 1279f, 0f, 250f },
        { true, 0f, 0f, 100f, 620f, 7f },
        { true, 45f, 60f, 900f, 33f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_to_world_and_world_to_screen_give_back_the_point(bool orthographic, float yaw, float pitch, float x, float y, float depth)
    {
        // Euler angles take pitch first, while the table lists yaw first.
        var camera = _kit.Camera(position: new Vector3(3f, 4f, -12f), euler: new Vector3(pitch, yaw, 0f));
        camera.Orthographic = orthographic;
        // A viewport that is offset and smaller than the screen makes the round trip fail if just
        // one direction takes the rectangle into account.
        camera.Rect = new Vector4(0.1f, 0.2f, 0.8f, 0.7f);

        var world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = camera.WorldToScreenPoint(world);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        var viewport = camera.WorldToViewportPoint(world);
        Assert.Equal(world.X, camera.ViewportToWorldPoint(viewport).X, 3);
    }

    [Fact]
    public void Screen_points_count_from_the_bottom_left_and_depth_runs_along_the_view()
    {
        var camera = _kit.Camera(position: Vector3.Zero);
        // The angle is vertical: half the view height is depth * tan(45°), so 10 at depth 10.
        camera.FieldOfView = 90f;

        // 1280 x 720: at depth 10 the view is 20 high and 20 * 16 / 9 wide.
        Assert.Equal(new Vector3(0f, 0f, 10f), camera.ScreenToWorldPoint(new Vector3(640f, 360f, 10f)));
        var topRight = camera.ScreenToWorldPoint(new Vector3(1280f, 720f, 10f));
        Assert.Equal(10f * 16f / 9f, topRight.X, 3);
        Assert.Equal(10f, topRight.Y, 3);
        Assert.Equal(new Vector3(0f, 0f, 10f), camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10f)));
        // Pointer y counts from the top, so 100 becomes 720 - 100 = 620.
        Assert.Equal(new Vector2(100f, 620f), camera.PointerToScreen(new Vector2(100f, 100f)));
    }

    [Fact]
    public void A_camera_turned_to_look_down_maps_the_screen_onto_the_ground_in_front_of_it()
    {
        var camera = _kit.Camera(position: new Vector3(0f, 10f, 0f), euler: new Vector3(90f, 0f, 0f));

        var centre = camera.ScreenToWorldPoint(new Vector3(640f, 360f, 10f));
        var up = camera.ScreenToWorldPoint(new Vector3(640f, 700f, 10f));

        // The camera is 10 above the ground and looks straight down, so depth 10 lands on y = 0.
        Assert.Equal(0f, centre.Y, 3);
        Assert.True(up.Z > 0.1f, "the top of the screen lies further ahead");
        Assert.Equal(Vector3.UnitZ.X, camera.Transform.Up.X, 3);
        // Pitching down by 90 degrees turns the camera's up axis to world +z, which is why higher
        // screen points lie further along z.
        Assert.Equal(1f, camera.Transform.Up.Z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_through_a_pixel_starts_on_the_near_plane_and_passes_through_the_pixel_at_every_depth(bool orthographic)
    {
        var camera = _kit.Camera(position: new Vector3(1f, 2f, -5f), euler: new Vector3(10f, 20f, 0f));
        camera.Orthographic = orthographic;
        var pixel = new Vector2(300f, 200f);

        var ray = camera.ScreenPointToRay(pixel);

        // The z of a screen point is its depth, so this places the ray's origin on the near plane.
        Assert.Equal(camera.NearClipPlane, camera.WorldToScreenPoint(ray.Origin).Z, 3);
        // A second point 40 units along must project to the same pixel, which checks the direction
        // as well as the origin.
        var far = camera.WorldToScreenPoint(ray.GetPoint(40f));
        Assert.Equal(pixel.X, far.X, 1);
        Assert.Equal(pixel.Y, far.Y, 1);
    }

    [Fact]
    public void The_camera_list_holds_enabled_cameras_of_active_nodes_by_depth_and_the_main_camera_is_the_first_marked_one()
    {
        var back = _kit.Camera("Back", depth: -1f);
        var front = _kit.Camera("Front", depth: 5f);
        var middle = _kit.Camera("Middle", depth: 0f);
        var hidden = _kit.Camera("Hidden", depth: 2f);
        hidden.Node.SetActive(false);
        var off = _kit.Camera("Off", depth: 3f);
        off.Enabled = false;
        middle.IsMainCamera = true;
        front.IsMainCamera = true;
        var registry = CameraRegistry.Of(_kit.World);

        // Cameras were added out of depth order, so this shows sorting as well as the removal of
        // the hidden and disabled ones.
        Assert.Equal(new[] { "Back", "Middle", "Front" }, registry.All.Select(c => c.Name));
        // Front wins although Middle has the lower depth and was marked earlier; Front was created
        // first.
        Assert.Same(front, Camera.MainOf(_kit.World));

        front.Node.SetActive(false);
        // Hiding the main camera passes the role to the other marked one straight away.
        Assert.Same(middle, registry.Main);
        front.Node.SetActive(true);
        // Changing the depth of a listed camera must re-sort the list: Back goes from first to
        // last.
        back.Depth = 9f;
        var buffer = new List<Camera>();
        Assert.Equal(3, registry.GetAll(buffer));
        Assert.Equal(new[] { "Middle", "Front", "Back" }, buffer.Select(c => c.Name));
    }
}
