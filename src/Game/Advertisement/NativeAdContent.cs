using System.Numerics;
using System.Text;
using Erasewise.Engine;
using Erasewise.Engine.UI;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>The four layouts of a native ad view.</summary>
    public enum NativeAdType { Small = 0, Medium = 1, Collap = 2, FullScreen = 3 }

    /// <summary>
    /// A scene view that shows one native ad; it stays hidden until the native unit fills it. Texts sit on the
    /// objects' text components, pictures on their raw images; images that the layout scales are unit rectangles
    /// whose local scale is their size in canvas units.
    /// </summary>
    public class NativeAdContent : MonoBehaviour
    {
        public const int HeadlineCut = 25, BodyCut = 116, BodyWidth = 55, WideBodyWidth = 66;
        public const double TabletInches = 7.0;
        public const string CollapseOnState = "btn_collapse_on";

        /// <summary>What the view's close action runs; the native unit sets it at each show.</summary>
        public Action? OnClickCloseAd { get; set; }

        public bool checkScale = true;
        public NativeAdType nativeType = NativeAdType.Small;
        public GameObject? adBackground;
        public GameObject? adLabel;
        public GameObject? adChoices;
        public GameObject? adIcon;
        public GameObject? adImage;
        public GameObject? adHeadline;
        public GameObject? adBodyText;
        public GameObject? avtText;
        public GameObject? adCallToAction;
        public GameObject? actionButton;
        public AdRate? adRate;
        public int endlineHeadline = -1;
        public GameObject? collapButton;
        public Vector3 dfScaleImage = Vector3.Zero;
        public NativeAd? currentNative;

        // The objects registered with the client in the last fill; a tap on one is a click on the ad.
        readonly List<GameObject> registered = new();

        /// <summary>Fills the view with the unit's loaded ad and shows it.</summary>
        public void SetData(NativeAd unit)
        {
            int width = BodyWidthFor(IsTablet(), nativeType);
            currentNative = unit;
            var ad = ((NativeAdAdmob)unit).LoadedAd;
            if (ad == null) return;
            if (checkScale)
            {
                checkScale = false;
                CheckAlightmentMatchScreen();
            }
            if (adImage != null && Vector3.DistanceSquared(dfScaleImage, Vector3.Zero) < 1e-10f)
                dfScaleImage = adImage.transform.localScale;
            registered.Clear();

            var headline = ad.GetHeadlineText();
            if (adHeadline != null && !string.IsNullOrEmpty(headline))
            {
                SetText(adHeadline, Wrap(Cut(headline, HeadlineCut), endlineHeadline));
                Register(adHeadline, "Headline", ad.RegisterHeadlineTextGameObject(adHeadline));
            }
            if (adIcon != null && ad.GetIconTexture() is { } icon)
            {
                SetTexture(adIcon, icon);
                Register(adIcon, "Icon Image", ad.RegisterIconImageGameObject(adIcon));
            }
            var body = ad.GetBodyText();
            if (adBodyText != null && !string.IsNullOrEmpty(body))
            {
                SetText(adBodyText, Wrap(Cut(body, BodyCut), width));
                Register(adBodyText, "BodyText", ad.RegisterBodyTextGameObject(adBodyText));
            }
            if (adChoices != null && ad.GetAdChoicesLogoTexture() is { } choices)
            {
                SetTexture(adChoices, choices);
                Register(adChoices, "Adchoice", ad.RegisterAdChoicesLogoGameObject(adChoices));
            }
            if (adImage != null && ad.GetImageTextures() is { Count: > 0 } images)
            {
                var image = images[0];
                if (FitImage(dfScaleImage, image.width, image.height) is { } fitted) adImage.transform.localScale = fitted;
                SetTexture(adImage, image);
                Register(adImage, "Image", ad.RegisterImageGameObjects(new List<GameObject> { adImage }) >= 1);
            }
            var advertiser = ad.GetAdvertiserText();
            if (avtText != null && !string.IsNullOrEmpty(advertiser))
            {
                SetText(avtText, advertiser);
                Register(avtText, "Advertist text", ad.RegisterAdvertiserTextGameObject(avtText));
            }
            if (adRate != null && ad.GetStarRating() > 0) adRate.SetRate((float)ad.GetStarRating());
            if (adCallToAction != null) SetText(adCallToAction, ad.GetCallToActionText() ?? "");
            if (actionButton != null) Register(actionButton, "Call to Action", ad.RegisterCallToActionGameObject(actionButton));
            if (collapButton != null) transform.parent?.GetComponent<Animator>()?.Play(CollapseOnState);
            gameObject.SetActive(true);
        }

        void Register(GameObject go, string asset, bool success)
        {
            // One collider per asset view, however often the view is refilled.
            if (go.GetComponent<BoxCollider>() == null)
            {
                var box = go.AddComponent<BoxCollider>();
                if (go.transform is RectTransform rt) box.size = new Vector3(rt.rect.width, rt.rect.height, 1);
            }
            Log.Info("Native register " + asset + (success ? " success" : " fail"));
            if (success) registered.Add(go);
        }

        static void SetText(GameObject go, string s)
        {
            if (go.GetComponentInChildren<Text>(true) is { } t) t.text = s;
            else if (go.GetComponentInChildren<TextMesh>(true) is { } mesh) mesh.text = s;
        }

        static void SetTexture(GameObject go, Texture2D texture)
        {
            if (go.GetComponent<RawImage>() is { } raw) raw.texture = texture;
        }

        /// <summary>The objects the client took as this ad's views in the last fill.</summary>
        public IReadOnlyList<GameObject> RegisteredViews => registered;

        public void OnClickCloseNative() => OnClickCloseAd?.Invoke();

        /// <summary>The device counts as a tablet: a screen diagonal of at least seven inches.</summary>
        public static bool IsTablet() => IsTablet(Screen.width, Screen.height, Screen.dpi);

        /// <summary>A dpi of 0 or less is unknown: not a tablet.</summary>
        public static bool IsTablet(float width, float height, float dpi)
        {
            if (!(dpi > 0)) return false;
            double w = width / dpi, h = height / dpi;
            return Math.Sqrt(h * h + w * w) >= TabletInches;
        }

        /// <summary>The body's wrap width: wide on a tablet and in the medium and full-screen layouts.</summary>
        public static int BodyWidthFor(bool tablet, NativeAdType type) =>
            tablet || type is NativeAdType.Medium or NativeAdType.FullScreen ? WideBodyWidth : BodyWidth;

        /// <summary>A text longer than <paramref name="keep"/> units keeps that many and ends in "..."; a surrogate pair is never split.</summary>
        public static string Cut(string text, int keep)
        {
            if (text.Length <= keep) return text;
            int n = keep;
            if (n > 0 && char.IsHighSurrogate(text[n - 1]) && char.IsLowSurrogate(text[n])) n--;
            return text[..n] + "...";
        }

        /// <summary>Breaks after the last blank within each line of <paramref name="width"/> units; a line without one ends the wrapping.</summary>
        public static string Wrap(string text, int width)
        {
            if (width < 1 || text.Length <= width) return text;
            var sb = new StringBuilder(text);
            int limit = width, lineStart = 0;
            while (sb.Length > limit)
            {
                int floor = lineStart == 0 ? 1 : lineStart, j = -1;
                for (int i = limit; i >= floor; i--)
                    if (sb[i] == ' ') { j = i; break; }
                if (j < 0) break;
                sb.Insert(j + 1, '\n');
                lineStart = j + 2;
                limit = j + 1 + width;
            }
            return sb.ToString();
        }

        /// <summary>The image's scale inside its frame at the texture's own proportions; null when a size is zero.</summary>
        public static Vector3? FitImage(Vector3 frame, int w, int h)
        {
            if (w <= 0 || h <= 0 || frame.X == 0 || frame.Y == 0) return null;
            float ratio = (float)w / h;
            return frame.X / frame.Y > ratio
                ? new Vector3(frame.Y * ratio, frame.Y, frame.Z)
                : new Vector3(frame.X, frame.X / ratio, frame.Z);
        }

        /// <summary>The canvas size in reference units (W, H) and what the screen adds to the reference (dW, dH); deltas only in Expand mode.</summary>
        public static (float W, float H, float dW, float dH) ScreenFit(Vector2 reference, ScreenMatchMode mode, float screenW, float screenH)
        {
            float rx = reference.X, ry = reference.Y;
            if (mode != ScreenMatchMode.Expand || screenW <= 0 || screenH <= 0 || rx <= 0 || ry <= 0) return (rx, ry, 0, 0);
            if (screenH / screenW < ry / rx)
            {
                float w = ry * screenW / screenH;
                return (w, ry, w - rx, 0);
            }
            float h = rx * screenH / screenW;
            return (rx, h, 0, h - ry);
        }

        void CheckAlightmentMatchScreen()
        {
            var scaler = GetComponentInParent<CanvasScaler>(true);
            if (scaler == null)
            {
                Log.Warning("Native view " + name + " has no canvas scaler; its layout stays as built");
                return;
            }
            var (W, H, dW, dH) = ScreenFit(scaler.referenceResolution, scaler.screenMatchMode, Screen.width, Screen.height);
            bool full = nativeType == NativeAdType.FullScreen;

            if (adBackground != null)
            {
                var s = adBackground.transform.localScale;
                adBackground.transform.localScale = full ? new Vector3(W, H, s.Z) : new Vector3(W, s.Y, s.Z);
            }
            // Left-hand objects follow the left edge; in the full-screen layout the lower ones also follow the bottom.
            void Left(GameObject? go)
            {
                if (go == null) return;
                var p = go.transform.localPosition;
                go.transform.localPosition = new Vector3(p.X - dW / 2, full ? p.Y - dH / 2 : p.Y, p.Z);
            }
            Left(adIcon);
            if (actionButton != null)
            {
                var t = actionButton.transform;
                if (nativeType is NativeAdType.Medium or NativeAdType.FullScreen)
                    t.localScale = new Vector3(W - 60, t.localScale.Y, t.localScale.Z);
                else
                    t.localPosition = new Vector3(t.localPosition.X + dW / 2, t.localPosition.Y, t.localPosition.Z);
                if (full) t.localPosition = new Vector3(t.localPosition.X, t.localPosition.Y - dH / 2, t.localPosition.Z);
            }
            if (adCallToAction != null && actionButton != null)
            {
                var b = actionButton.transform.localPosition;
                adCallToAction.transform.localPosition = new Vector3(b.X, b.Y, adCallToAction.transform.localPosition.Z);
            }
            Left(adHeadline);
            Left(adBodyText);
            if (adImage != null && nativeType != NativeAdType.Small)
            {
                var t = adImage.transform;
                var s = t.localScale;
                t.localScale = new Vector3(s.X + dW, full ? s.Y + dH : s.Y, s.Z);
                if (full) t.localPosition = new Vector3(t.localPosition.X, t.localPosition.Y + dH / 2, t.localPosition.Z);
            }
            Left(adLabel);
            if (adChoices != null)
            {
                var t = adChoices.transform;
                if (full)
                    t.localPosition = new Vector3(t.localPosition.X + dW / 2, t.localPosition.Y + dH / 2, t.localPosition.Z);
                else if (adBackground != null)
                {
                    // The mark keeps one size in canvas units whatever the panel's scale.
                    var b = CanvasScale(adBackground.transform);
                    if (b.X != 0 && b.Y != 0 && b.Z != 0) t.localScale = new Vector3(0.25f / b.X, 0.25f / b.Y, 1.24f / b.Z);
                }
            }
        }

        /// <summary>A transform's world scale measured in its root canvas's units.</summary>
        static Vector3 CanvasScale(Transform t)
        {
            var s = t.lossyScale;
            var root = t.GetComponentInParent<Canvas>(true)?.rootCanvas.transform;
            if (root == null) return s;
            var r = root.lossyScale;
            return new Vector3(r.X != 0 ? s.X / r.X : s.X, r.Y != 0 ? s.Y / r.Y : s.Y, r.Z != 0 ? s.Z / r.Z : s.Z);
        }

        // A tap on a registered asset view is a click on the ad, as the phone's ads client takes it.
        protected override void Update()
        {
            if (registered.Count == 0 || currentNative is not NativeAdAdmob { LoadedAd: { } ad }) return;
            var input = GameEngine.Current?.Input;
            if (input is not { down: true }) return;
            var hit = EventSystem.HitTest(input.position);
            if (hit == null) return;
            foreach (var go in registered)
            {
                if (!hit.transform.IsChildOf(go.transform)) continue;
                ad.ClickAsset(go);
                return;
            }
        }

        // A view taken off the screen lets its unit go; an auto-reload unit fetches its next ad at once.
        protected override void OnDisable()
        {
            var unit = currentNative;
            if (unit == null) return;
            currentNative = null;
            registered.Clear();
            unit.HideAd();
            if (unit.AutoReload) unit.LoadAd();
        }
    }
}
