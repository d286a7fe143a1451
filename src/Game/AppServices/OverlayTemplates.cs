using System.Numerics;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Orvane.Services
{
    /// <summary>The services layer's overlay templates ("UI/Rate", "UI/Toast", "UI/NoInternet", "UI/LoadingAd"), built in code and loaded by path.</summary>
    public static class OverlayTemplates
    {
        public const int LoadingAdOrder = 900, NoInternetOrder = 1000, RateOrder = 1100, ToastOrder = 1200;

        private static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
        private static readonly Color Panel = new(1f, 0.98f, 0.94f, 1f);
        private static readonly Color Ink = new(0.16f, 0.16f, 0.22f, 1f);
        private static readonly Color Accent = new(0.98f, 0.55f, 0.2f, 1f);
        private static readonly Color Muted = new(0.55f, 0.55f, 0.6f, 1f);

        /// <summary>Registers the template loader; paths outside the four overlays go to <paramref name="other"/>.</summary>
        public static void Register(Func<string, GameObject?>? other = null)
            => Resources.RegisterLoader<GameObject>(path => Load(path) ?? other?.Invoke(path));

        /// <summary>Builds the template for one of the four overlay paths; null for any other path.</summary>
        public static GameObject? Load(string path)
        {
            Func<GameObject>? build = path switch
            {
                ServicesManager.RATE_UI_PATH => BuildRate,
                ServicesManager.TOAST_UI_PATH => BuildToast,
                ServicesManager.NO_INTERNET_UI_PATH => BuildNoInternet,
                ServicesManager.LOADING_AD_PATH => BuildLoadingAd,
                _ => null,
            };
            if (build == null) return null;
            var engine = GameEngine.Current;
            return engine != null ? engine.BuildTemplate(build) : build();
        }

        // The overlays live under the services host, a plain object at the origin, so their parent rectangle is the screen.
        private static (GameObject go, RectTransform rt) OverlayRoot(string name, int order, Vector2? size, Vector2 offset)
        {
            var go = new GameObject(name, typeof(RectTransform));
            var rt = (RectTransform)go.transform;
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

        private static RectTransform Child(string name, Transform parent, Vector2 position, Vector2 size)
        {
            var go = new GameObject(name, typeof(RectTransform));
            go.transform.SetParent(parent, false);
            var rt = (RectTransform)go.transform;
            rt.anchoredPosition = position;
            rt.sizeDelta = size;
            return rt;
        }

        private static Image Fill(Transform parent, string name, Color color, bool blocks = true)
        {
            var rt = Child(name, parent, Vector2.Zero, Vector2.Zero);
            rt.Stretch();
            var image = rt.gameObject.AddComponent<Image>();
            image.color = color;
            image.raycastTarget = blocks;
            return image;
        }

        private static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color)
        {
            var image = Child(name, parent, position, size).gameObject.AddComponent<Image>();
            image.color = color;
            return image;
        }

        private static Text Label(Transform parent, string text, int fontSize, Vector2 position, Vector2 size, Color color)
        {
            var label = Child(text.Length > 24 ? text[..24] : text, parent, position, size).gameObject.AddComponent<Text>();
            label.text = text;
            label.fontSize = fontSize;
            label.color = color;
            return label;
        }

        private static Button TextButton(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color fill, Color ink, int fontSize = 56)
        {
            var image = Box(parent, name, position, size, fill);
            var button = image.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            Label(image.transform, caption, fontSize, Vector2.Zero, size, ink);
            return button;
        }

        private static GameObject BuildRate()
        {
            var (root, rt) = OverlayRoot("Rate", RateOrder, null, Vector2.Zero);
            Fill(rt, "Backdrop", Backdrop);
            var panel = Box(rt, "Panel", new Vector2(0, 40), new Vector2(920, 860), Panel).transform;
            Label(panel, "Enjoying Erasewise?", 72, new Vector2(0, 300), new Vector2(860, 110), Ink);
            Label(panel, "Tap a star to rate us", 48, new Vector2(0, 200), new Vector2(860, 80), Muted);

            var on = StarSprite("StarOn", new Color(1f, 0.78f, 0.15f, 1f));
            var off = StarSprite("StarOff", new Color(0.8f, 0.8f, 0.84f, 1f));
            var rating = root.AddComponent<Rating>();
            rating.sprStarOn = on;
            rating.sprStarOff = off;
            for (int i = 0; i < 5; i++)
            {
                var star = Box(panel, "Star " + (i + 1), new Vector2((i - 2) * 160, 40), new Vector2(140, 140), Color.white);
                star.sprite = off;
                var button = star.gameObject.AddComponent<Button>();
                button.targetGraphic = star;
                rating.star.Add(star);
                rating.btnStar.Add(button);
            }
            rating.btnRateNow = TextButton(panel, "Rate Now", "Rate Now", new Vector2(0, -230), new Vector2(520, 140), Accent, Color.white, 60);
            rating.btnClose = TextButton(panel, "Close", "X", new Vector2(400, 370), new Vector2(96, 96), Muted, Color.white, 56);
            return root;
        }

        private static GameObject BuildToast()
        {
            var (root, _) = OverlayRoot("Toast", ToastOrder, new Vector2(900, 140), new Vector2(0, -680));
            var background = root.AddComponent<Image>();
            background.color = new Color(0.1f, 0.1f, 0.12f, 0.85f);
            background.raycastTarget = false;
            var text = root.AddComponent<Text>();
            text.fontSize = 48;
            text.color = Color.white;
            text.raycastTarget = false;
            return root;
        }

        private static GameObject BuildNoInternet()
        {
            var (root, rt) = OverlayRoot("NoInternet", NoInternetOrder, null, Vector2.Zero);
            Fill(rt, "Backdrop", Backdrop);
            var panel = Box(rt, "Panel", new Vector2(0, 0), new Vector2(920, 760), Panel).transform;
            var icon = Box(panel, "Icon", new Vector2(0, 220), new Vector2(200, 200), Color.white);
            icon.sprite = NoWifiSprite();
            Label(panel, "No Internet Connection", 68, new Vector2(0, 50), new Vector2(880, 100), Ink);
            Label(panel, "Please check your connection\nand try again.", 46, new Vector2(0, -70), new Vector2(880, 130), Muted);
            TextButton(panel, "Wi-Fi Settings", "Wi-Fi Settings", new Vector2(0, -250), new Vector2(560, 140), Accent, Color.white, 58);
            return root;
        }

        private static GameObject BuildLoadingAd()
        {
            var (root, rt) = OverlayRoot("LoadingAd", LoadingAdOrder, null, Vector2.Zero);
            Fill(rt, "Backdrop", new Color(0f, 0f, 0f, 0.75f));
            Label(rt, "Loading ad...", 64, Vector2.Zero, new Vector2(900, 120), Color.white);
            return root;
        }

        /// <summary>A five-pointed star, antialiased by 4x4 supersampling.</summary>
        internal static Sprite StarSprite(string name, Color color, int size = 128)
        {
            var pts = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                float r = i % 2 == 0 ? 0.48f : 0.2f;
                float a = MathF.PI / 2 + i * MathF.PI / 5;
                pts[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.5f - r * MathF.Sin(a));
            }
            return Rasterise(name, size, color, p => InsidePolygon(pts, p));
        }

        /// <summary>A Wi-Fi fan crossed by a slash.</summary>
        private static Sprite NoWifiSprite(int size = 128)
        {
            var c = new Vector2(0.5f, 0.8f);
            return Rasterise("NoWifi", size, Muted, p =>
            {
                var d = p - c;
                float dist = d.Length();
                bool fan = d.Y < 0 && MathF.Abs(d.X) < -d.Y * 1.1f
                    && (dist < 0.1f || dist is > 0.22f and < 0.3f || dist is > 0.42f and < 0.5f || dist is > 0.62f and < 0.7f);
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
                    int hits = 0;
                    for (int sy = 0; sy < 4; sy++)
                        for (int sx = 0; sx < 4; sx++)
                            if (inside(new Vector2((x + (sx + 0.5f) / 4f) / size, (y + (sy + 0.5f) / 4f) / size))) hits++;
                    tex.SetPixel(x, y, new Color(color.r, color.g, color.b, color.a * hits / 16f));
                }
            tex.Apply();
            return Sprite.FromTexture(tex);
        }

        private static bool InsidePolygon(Vector2[] poly, Vector2 p)
        {
            bool inside = false;
            for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
                if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                    && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                    inside = !inside;
            return inside;
        }
    }
}
