using System.Numerics;
using Erasewise.Platform.Ads;

namespace Erasewise.Engine.Window.Ads;

/// <summary>Where the stand-in ads sit on the logical screen (pixels, origin top-left); shared by drawing and pointer.</summary>
internal static class AdLayout
{
    public readonly record struct Box(float X, float Y, float W, float H)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
        public Vector2 TopLeft => new(X, Y);
        public Vector2 Size => new(W, H);
    }

    static float ScreenW => Screen.LogicalWidth;
    static float ScreenH => Screen.height;

    /// <summary>The strip of a banner at its anchor: its adaptive height, or the taller expanded form of a collapsible one.</summary>
    public static Box Banner(StandInBannerView b)
    {
        float h = b.Size.Height * StandInAdsClient.Density;
        if (b.Expanded) h = MathF.Min(ScreenH * 0.4f, MathF.Max(h * 3.5f, 250 * StandInAdsClient.Density));
        float w = b.Size.Width > 0 ? MathF.Min(ScreenW, b.Size.Width * StandInAdsClient.Density) : ScreenW;
        float x = (ScreenW - w) / 2f;
        return b.Position switch
        {
            AdPosition.Top => new Box(x, 0, w, h),
            AdPosition.Center => new Box(x, (ScreenH - h) / 2f, w, h),
            _ => new Box(x, ScreenH - h, w, h),
        };
    }

    /// <summary>The collapse button of an expanded collapsible banner: a tab on the strip's inner edge, at the right.</summary>
    public static Box CollapseButton(StandInBannerView b)
    {
        var s = Banner(b);
        const float size = 110;
        float y = b.Position == AdPosition.Top ? s.Y + s.H : s.Y - size;
        return new Box(s.X + s.W - size - 24, y, size, size);
    }

    /// <summary>A native overlay's template-sized panel at its anchor.</summary>
    public static Box Overlay(StandInNativeOverlayAd o)
    {
        bool small = o.Style?.TemplateId == NativeTemplateStyle.Small;
        float w = ScreenW - 80, h = small ? 320 : 820;
        float x = 40;
        return o.Position switch
        {
            AdPosition.Top => new Box(x, 40, w, h),
            AdPosition.Bottom => new Box(x, ScreenH - h - 40, w, h),
            _ => new Box(x, (ScreenH - h) / 2f, w, h),
        };
    }

    public static Box FullScreenCard => new(60, 260, ScreenW - 120, ScreenH - 520);

    public static Box CloseButton => new(ScreenW - 190, 90, 130, 130);

    public static Box ConsentCard => new(70, ScreenH / 2f - 520, ScreenW - 140, 1040);

    public static Box AcceptButton => new(130, ScreenH / 2f + 180, ScreenW - 260, 150);

    public static Box RejectButton => new(130, ScreenH / 2f + 360, ScreenW - 260, 120);
}
