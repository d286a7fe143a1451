/*
 * Builds the rate, toast, no-internet and loading-ad overlays from code when their resource paths
 * are asked for. Register hooks Load into the resource system; Load picks a builder by path, and
 * each builder starts from OverlayRoot, which gives it a canvas and a sorting order, then hangs
 * its children below. Art is looked up by name first, and a missing picture leads to a plain shape
 * or to a sprite drawn here. Those drawn sprites come from Rasterise, which turns a yes-or-no
 * shape test over the unit square into a smooth-edged texture.
 */
using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Game.Scenes;

namespace Orvane.Services
{
    /// <summary>The services layer's overlay templates ("UI/Rate", "UI/Toast", "UI/NoInternet", "UI/LoadingAd"), built in code and loaded by path.</summary>
    public static class OverlayTemplates
    {
        /// <summary>
        /// The gaps set the stacking when several overlays are open: the loading screen is lowest,
        /// then no-internet, then rate, with the toast on top so its message stays visible over the
        /// others.
        /// </summary>
        public const int LoadingAdOrder = 900, NoInternetOrder = 1000, RateOrder = 1100, ToastOrder = 1200;

        // The game's popup art: panels are sliced so their corners stay round at any size, as the other popups show them (3x).
        private const float PanelScale = 1f / 3f;
        private static readonly Vector4 PanelBorder = new(40, 44, 40, 40);
        private static readonly Vector4 PillBorder = new(36, 40, 36, 40);

        /// <summary>Registers the template loader; paths outside the four overlays go to <paramref name="other"/>.</summary>
        public static void Register(Func<string, GameObject?>? other = null)
            => Resources.RegisterLoader<GameObject>(path => Load(path) ?? other?.Invoke(path));

        /// <summary>Builds the template for one of the four overlay paths; null for any other path.</summary>
        public static GameObject? Load(string path)
        {
            // The switch only selects a builder; nothing is created until it is invoked below, so
            // an unknown path costs no objects and lets Register try its other loader.
            Func<GameObject>? build = path switch
            {
                ServicesManager.RATE_UI_PATH => BuildRate,
                ServicesManager.TOAST_UI_PATH => BuildToast,
                ServicesManager.NO_INTERNET_UI_PATH => BuildNoInternet,
                ServicesManager.LOADING_AD_PATH => BuildLoadingAd,
                _ => null,
            };
            if (build == null) return null;
            // With an engine running, the builder is handed over so that the engine makes the
            // objects as a template. Without one it is called directly and returns ordinary
            // objects.
            var engine = GameEngine.Current;
            return engine != null ? engine.BuildTemplate(build) : build();
        }

        // The overlays live under the services host, a plain object at the origin, so their parent rectangle is the screen.
        private static (GameObject go, RectTransform rt) OverlayRoot(string name, int order, Vector2? size, Vector2 offset)
        {
            var go = new GameObject(name, typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            // A given size makes a fixed box around the screen centre, moved by the offset.
            // Without a size the root stretches over its parent and the offset is ignored.
            if (size is Vector2 s)
            {
                rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
                rt.sizeDelta = s;
                rt.anchoredPosition = offset;
            }
            else rt.Stretch();
            var canvas = go.AddComponent<Canvas>();
            canvas.overlay = true;
            canvas.sortingOrder = order;
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            return (go, rt);
        }

        // Without the game's art (a content set of services only) the overlays fall back to plain shapes, quietly.
        private static readonly Color Plain = new(0.98f, 0.62f, 0.18f, 1f);

        /// <summary>
        /// Checks for the file before it is requested, so missing art becomes null here and callers
        /// can choose a fallback.
        /// </summary>
        private static string? Shipped(string art) => Resources.Exists("Art/UI/" + art + ".png") ? art : null;

        private static Sprite? Art(string art) => Shipped(art) != null ? Ui.Art(art) : null;

        private static Image Img(Transform parent, string name, string art, Vector2 position, Vector2 size)
            => Ui.Img(parent, name, Shipped(art), position, size);

        /// <summary>One of the game's buttons: its art, a white label and an icon.</summary>
        private static Button Btn(Transform parent, string name, string art, Vector2 position, Vector2 size, string? label, int labelSize, string icon)
        {
            // The "!" only quiets the compiler: the art name can still be null when the picture is
            // absent. The icon is checked separately, as "check" under "Icons/", so a button may
            // have one without the other.
            var button = Ui.Btn(parent, name, Shipped(art)!, position, size, label, labelSize, Shipped("Icons/" + icon) != null ? icon : null);
            // A button left without a sprite gets the fallback colour, so it still shows as a
            // button under its white label.
            if (button.targetGraphic is Image { sprite: null } plain) plain.color = Plain;
            return button;
        }

        /// <summary>A popup panel of the game's art, drawn sliced.</summary>
        private static Image Panel(Transform parent, string art, Vector2 position, Vector2 size)
        {
            var image = Img(parent, "Panel", art, position, size);
            Ui.Slice(image, PanelBorder, PanelScale);
            // Lets the panel itself receive touches, so a tap between its buttons lands on it.
            image.raycastTarget = true;
            return image;
        }

        private static GameObject BuildRate()
        {
            var (root, rt) = OverlayRoot("Rate", RateOrder, null, Vector2.Zero);
            Ui.Blocker(rt);
            var panel = Panel(rt, "panel_notice", new Vector2(0, 40), new Vector2(920, 900)).transform;
            Img(panel, "Heart", "round_orange", new Vector2(0, 330), new Vector2(170, 170));
            Img(panel, "Star", "star_on", new Vector2(0, 334), new Vector2(110, 110));
            Ui.Txt(panel, "Title", "Enjoying Erasewise?", 72, new Vector2(0, 170), new Vector2(840, 110));
            Ui.Txt(panel, "Hint", "Tap a star to rate us", 48, new Vector2(0, 80), new Vector2(840, 80), Ui.Soft);

            var rating = root.AddComponent<Rating>();
            // The two star pictures fall back independently to drawn ones, so the rating component
            // has both an on and an off sprite even without art.
            rating.sprStarOn = Art("star_on") ?? StarSprite("StarOn", new Color(1f, 0.78f, 0.15f, 1f));
            rating.sprStarOff = Art("star_off") ?? StarSprite("StarOff", new Color(0.8f, 0.8f, 0.84f, 1f));
            for (int i = 0; i < 5; i++)
            {
                // Centres the row on the panel: i runs 0 to 4, giving x = -320, -160, 0, 160 and
                // 320. With stars 140 wide, 20 units remain between neighbours.
                var star = Ui.Img(panel, "Star " + (i + 1), null, new Vector2((i - 2) * 160, -60), new Vector2(140, 140));
                star.sprite = rating.sprStarOff;
                star.raycastTarget = true;
                var button = star.gameObject.AddComponent<Button>();
                button.targetGraphic = star;
                // Image and button are added in the same pass, so index i in both lists means the
                // same star. Keep them in step when changing the loop.
                rating.star.Add(star);
                rating.btnStar.Add(button);
            }
            rating.btnRateNow = Btn(panel, "Rate Now", "btn_green", new Vector2(0, -270), new Vector2(560, 150), "Rate Now", 60, "check");
            rating.btnClose = Btn(panel, "Close", "round_red", new Vector2(420, 410), new Vector2(120, 120), null, 56, "close");
            return root;
        }

        private static GameObject BuildToast()
        {
            // A fixed 900 by 140 box, 680 below the centre. It has no blocker and both its
            // graphics ignore touches, so the game below stays usable while a toast shows.
            var (root, _) = OverlayRoot("Toast", ToastOrder, new Vector2(900, 140), new Vector2(0, -680));
            // A dark pill of the game's button art behind the message.
            var background = root.AddComponent<Image>();
            background.sprite = Art("btn_gray");
            background.color = new Color(0.22f, 0.22f, 0.3f, 0.92f);
            background.raycastTarget = false;
            Ui.Slice(background, PillBorder, 80f / 140f);
            // The message text sits on the root beside the background and is left unset in the
            // template.
            var text = root.AddComponent<Text>();
            text.fontSize = 48;
            text.color = Color.white;
            text.raycastTarget = false;
            return root;
        }

        private static GameObject BuildNoInternet()
        {
            var (root, rt) = OverlayRoot("NoInternet", NoInternetOrder, null, Vector2.Zero);
            Ui.Blocker(rt);
            var panel = Panel(rt, "panel_notice", new Vector2(0, 0), new Vector2(920, 820)).transform;
            Img(panel, "IconBack", "round_orange", new Vector2(0, 230), new Vector2(230, 230));
            var icon = Ui.Img(panel, "Icon", null, new Vector2(0, 222), new Vector2(150, 150));
            // This icon is drawn in code in every case, so it does not depend on shipped art.
            icon.sprite = NoWifiSprite();
            Ui.Txt(panel, "Title", "No Internet Connection", 68, new Vector2(0, 40), new Vector2(860, 100));
            Ui.Txt(panel, "Body", "Please check your connection\nand try again.", 46, new Vector2(0, -80), new Vector2(860, 130), Ui.Soft);
            Btn(panel, "Wi-Fi Settings", "btn_blue", new Vector2(0, -270), new Vector2(600, 150), "Wi-Fi Settings", 56, "gear");
            return root;
        }

        private static GameObject BuildLoadingAd()
        {
            var (root, rt) = OverlayRoot("LoadingAd", LoadingAdOrder, null, Vector2.Zero);
            // The blocker covers the screen behind the panel. The builder adds no button, so
            // closing this overlay is up to the code that opened it.
            Ui.Blocker(rt, 0.75f);
            var panel = Panel(rt, "panel_wide", Vector2.Zero, new Vector2(760, 300)).transform;
            Img(panel, "Badge", "ad_mark", new Vector2(-250, 0), new Vector2(120, 120));
            Ui.Txt(panel, "Label", "Loading ad...", 64, new Vector2(60, 0), new Vector2(520, 120));
            return root;
        }

        /// <summary>A five-pointed star, antialiased by 4x4 supersampling.</summary>
        internal static Sprite StarSprite(string name, Color color, int size = 128)
        {
            // Ten corners alternate between radius 0.48 (tips) and 0.2 (notches), 36 degrees
            // apart. Subtracting the sine makes smaller y mean up: corner 0, at 90 degrees, lands
            // at (0.5, 0.02), the top tip.
            var pts = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float r = i % 2 == 0 ? 0.48f : 0.2f;
                float a = MathF.PI / 2 + i * MathF.PI / 5;
                pts[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.5f - r * MathF.Sin(a));
            }
            return Rasterise(name, size, color, p => InsidePolygon(pts, p));
        }

        /// <summary>A Wi-Fi fan crossed by a slash, white on the orange badge.</summary>
        private static Sprite NoWifiSprite(int size = 128)
        {
            // The fan's origin, low in the square; the arcs open towards smaller y, and the
            // widest, 0.7, reaches y = 0.1.
            var c = new Vector2(0.5f, 0.8f);
            return Rasterise("NoWifi", size, Color.white, p =>
            {
                var d = p - c;
                float dist = d.Length();
                // Keeps a wedge about 48 degrees to either side of straight up, then a dot and
                // three rings by distance. At (0.5, 0.35) the distance is 0.45, inside the third
                // band, so it is painted; at (0.5, 0.4) it is 0.4, in a gap.
                bool fan = d.Y < 0 && MathF.Abs(d.X) < -d.Y * 1.1f
                    && (dist < 0.1f || dist is > 0.22f and < 0.3f || dist is > 0.42f and < 0.5f || dist is > 0.62f and < 0.7f);
                // Distance from the diagonal y = x, so the limit of 0.045 below gives a stroke
                // 0.09 wide.
                float slash = MathF.Abs((p.X - 0.15f) - (p.Y - 0.15f)) / MathF.Sqrt(2);
                bool onSlash = slash < 0.045f && p.X is > 0.12f and < 0.88f;
                return fan || onSlash;
            });
        }

        private static Sprite Rasterise(string name, int size, Color color, Func<Vector2, bool> inside)
        {
            var tex = new Texture2D(size, size) { name = name };
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // Tests 16 points per pixel, at 0.125, 0.375, 0.625 and 0.875 of its width and
                    // height. The share of hits scales alpha: 8 hits give half. The cost is 16
                    // calls of the test per pixel, or 262,144 at size 128.
                    int hits = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                            if (inside(new Vector2((x + (sx + 0.5f) / 4f) / size, (y + (sy + 0.5f) / 4f) / size))) hits++;
                    tex.SetPixel(x, y, new Color(color.r, color.g, color.b, color.a * hits / 16f));
                }
            // Must follow the pixel writes, so that the sprite is made from the finished picture.
            tex.Apply();
            return Sprite.FromTexture(tex);
        }

        private static bool InsidePolygon(Vector2[] poly, Vector2 p)
        {
            // Even-odd rule: counts the edges that a ray from p towards larger x crosses, and an
            // odd count means inside. In a unit square, (0.5, 0.5) crosses only the right edge,
            // while (-0.5, 0.5) crosses two and is outside.
            bool inside = false;
            // j trails i by one corner and starts at the last, which closes the outline. The first
            // test below skips horizontal edges, so the division by the y difference cannot be by
            // zero.
            for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
                if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                    && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                    inside = !inside;
            return inside;
        }
    }
}
