using System.Numerics;
using Erasewise.Engine;

namespace Orvane.Services.Advertisement
{
    public enum ObjectScaleMode
    {
        MatchWithOrHeight = 0,
        Expanded = 1,
    }

    /// <summary>Scales its object once, at creation, from its design size to the screen's aspect.</summary>
    public class ObjectScaler : MonoBehaviour
    {
        public Vector2 baseSize;
        public ObjectScaleMode scaleMode;
        public float matchWithOrHeightValue = 0.5f;
        public float orginalScale = 1f;

        protected override void Awake() => HandleScale();

        public void HandleScale()
        {
            if (baseSize.X <= 0 || baseSize.Y <= 0)
            {
                Log.Error("ObjectScaler on '" + name + "' needs a design size");
                return;
            }
            float f = Factor(baseSize, scaleMode, matchWithOrHeightValue, ScreenMetrics.Width, ScreenMetrics.Height);
            transform.localScale = new Vector3(orginalScale * f, orginalScale * f, 1f);
        }

        /// <summary>b = screen aspect ÷ design aspect; Expanded shrinks only narrower screens, the blend mixes b with 1.</summary>
        public static float Factor(Vector2 baseSize, ObjectScaleMode mode, float match, float w, float h)
        {
            float a = baseSize.X / baseSize.Y;
            float r = w / h;
            float b = r / a;
            if (mode == ObjectScaleMode.Expanded) return r < a ? b : 1f;
            float m = Math.Clamp(match, 0f, 1f);
            return b + m * (1f - b);
        }
    }
}
