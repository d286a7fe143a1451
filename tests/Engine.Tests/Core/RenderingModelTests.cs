using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.Hosting;

namespace Erasewise.Engine.Tests.Core;

[Collection("engine")]
public class RenderingModelTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryContentSource());

    public void Dispose() => host.Dispose();

    public static TheoryData<Vector3, float, Vector3, Vector3> CameraCases => new()
    {
        // camera position, orthographic size, screen point (logical pixels, origin bottom-left), world point
        { new Vector3(0, 0, -10), 9.6f, new Vector3(540, 960, 0), new Vector3(0, 0, -10) },
        { new Vector3(0, 0, -10), 9.6f, new Vector3(1080, 1920, 10), new Vector3(5.4f, 9.6f, 0) },
        { new Vector3(0, 0, -10), 9.6f, new Vector3(0, 0, 10), new Vector3(-5.4f, -9.6f, 0) },
        { new Vector3(3, -2, -10), 5f, new Vector3(270, 1440, 10), new Vector3(3 - 1.40625f, -2 + 2.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void The_camera_maps_screen_points_to_the_world_and_back(Vector3 camPos, float size, Vector3 screen, Vector3 world)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = camPos;
        cam.orthographicSize = size;
        Assert.Same(cam, Camera.main);

        var w = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, w) < 1e-3f, $"{w}");
        var back = cam.WorldToScreenPoint(w);
        Assert.True(Vector3.Distance(screen, back) < 1e-2f, $"{back}");
    }

    [Fact]
    public void A_camera_drawing_into_a_render_texture_uses_its_size_and_is_not_the_main_camera()
    {
        var main = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var side = new GameObject("Side").AddComponent<Camera>();
        side.targetTexture = new RenderTexture(200, 100);
        side.orthographicSize = 1;
        Assert.Same(main, Camera.main);
        Assert.Equal(new Vector3(2, 1, 0), side.ScreenToWorldPoint(new Vector3(200, 100, 0)));
        main.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        EngineObject.Destroy(side.gameObject);
        main.gameObject.SetActive(true);
        Assert.Equal(new[] { main }, Camera.allCameras);
    }

    [Fact]
    public void Sprite_bounds_follow_the_pivot_and_the_world_scale()
    {
        var tex = Texture2D.Solid(200, 100, Color.red);
        var go = new GameObject("s");
        go.transform.position = new Vector3(1, 1, 0);
        go.transform.localScale = new Vector3(-2, 1, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(tex, new Rect(0, 0, 200, 100), new Vector2(0, 0), 100);
        var b = sr.bounds;
        Assert.Equal(new Vector3(4, 1, 0), b.size);
        Assert.Equal(new Vector3(-1, 1.5f, 0), b.center); // mirrored about its pivot by the negative scale
        go.transform.localScale = Vector3.One;
        Assert.Equal(new Vector3(2, 1.5f, 0), sr.bounds.center);
        Assert.Equal(Color.red, tex.GetPixel(199, 99));
    }
}
