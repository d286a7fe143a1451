using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;

namespace Erasewise.Game.Tests.Screens;

/// <summary>The win popup's picture of the finished level: a screen-sized texture from the win camera, scaled by the screen's height.</summary>
public sealed class WinPictureTests : IDisposable
{
    readonly GameKit kit = new();

    public void Dispose() => kit.Dispose();

    [Fact]
    public void The_win_popup_shows_the_win_camera_through_a_screen_sized_texture()
    {
        kit.Open();
        kit.Win();
        var win = kit.Ui.winPanel!;
        Assert.True(win.gameObject.activeSelf);
        var picture = win.GetComponentsInChildren<RawImage>(true).Single();
        var feed = picture.GetComponent<RenderTextureController>()!;
        Assert.NotNull(picture.GetComponent<ScaleWinImage>());
        var texture = feed.GetRenderTexture()!;
        Assert.Same(texture, picture.texture);
        Assert.Same(texture, feed.renderCamera!.targetTexture);
        Assert.Equal((Screen.width, Screen.height), (texture.width, texture.height));
        // Native size, then 1080 / W and (2 / (H / W)) * 0.9 on the scene scale.
        var rt = (RectTransform)picture.transform;
        Assert.Equal(new System.Numerics.Vector2(Screen.width, Screen.height), rt.sizeDelta);
        var (a, b) = ScaleWinImage.Factors(Screen.width, Screen.height);
        Assert.Equal(GameSceneBuilder.WinPictureSceneScale * a * b, rt.localScale.X, 4);
        Assert.Equal(GameSceneBuilder.WinPictureHeight, rt.sizeDelta.Y * rt.localScale.Y, 0);
        // The camera looks where the win popup puts the finished template.
        var cam = feed.renderCamera.transform.position;
        Assert.Equal(kit.Map.curMap!.transform.position.Y, cam.Y, 3);
        Assert.Single(Camera.allCameras, c => c.targetTexture != null);
    }
}
