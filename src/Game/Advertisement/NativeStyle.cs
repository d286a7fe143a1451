/*
 * Holds the configured look of a native overlay and turns it into the ads client's own style
 * object. ToNativeTemplateStyle builds a new object on each call and converts the four text groups
 * through NativeTextStyle.ToClient.
 */
using Erasewise.Engine;
using Erasewise.Platform.Ads;

namespace Orvane.Services.Advertisement
{
    /// <summary>Template style of a native overlay, as the configuration sets it.</summary>
    [Serializable]
    public class NativeStyle
    {
        /// <summary>
        /// The numbers matter: ToClient casts them straight to the client's enum, so Bold goes over
        /// as 1. Renumbering a member here changes the font style that is sent.
        /// </summary>
        public enum NativeFontStyle { Normal = 0, Bold = 1, Italic = 2, Monospace = 3 }

        [Serializable]
        public class NativeTextStyle
        {
            public Color BackgroundColor = new(0, 0, 0, 0);
            public Color TextColor = new(1, 1, 1, 1);
            public int FontSize = 10;
            public NativeFontStyle Style = NativeFontStyle.Normal;

            internal NativeTemplateTextStyle ToClient() =>
                new(BackgroundColor, TextColor, FontSize, (NativeTemplateFontStyle)(int)Style);
        }

        public string TemplateId = NativeTemplateStyle.Medium;
        public Color MainBackgroundColor = Color.white;
        public NativeTextStyle PrimaryText = new();
        public NativeTextStyle SecondaryText = new();
        public NativeTextStyle TertiaryText = new();
        public NativeTextStyle CallToActionText = new();

        /// <summary>
        /// A text group that is null is replaced by one with the default colours and size 10, so
        /// the conversion does not fail on it.
        /// </summary>
        public NativeTemplateStyle ToNativeTemplateStyle() => new()
        {
            TemplateId = TemplateId,
            MainBackgroundColor = MainBackgroundColor,
            PrimaryText = (PrimaryText ?? new()).ToClient(),
            SecondaryText = (SecondaryText ?? new()).ToClient(),
            TertiaryText = (TertiaryText ?? new()).ToClient(),
            CallToActionText = (CallToActionText ?? new()).ToClient(),
        };
    }
}
