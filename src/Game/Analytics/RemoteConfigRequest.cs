/*
 * Keeps a setting as text and converts it anew on each typed read, so a bad value surfaces at the
 * read and not when it is stored.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Erasewise.Platform.Firebase;

namespace Orvane.Services.Firebase
{
    /// <summary>One default entry of the remote configuration, kept as text.</summary>
    [Serializable]
    public class RemoteConfigRequest
    {
        static readonly BooleanWords booleanTruePattern = BooleanWords.True;
        static readonly BooleanWords booleanFalsePattern = BooleanWords.False;

        public string name = "";
        public string key = "";
        public string value = "";

        public RemoteConfigRequest() { }

        public RemoteConfigRequest(string name, string key, string value)
        {
            this.name = name;
            this.key = key;
            this.value = value;
        }

        [JsonIgnore]
        public bool BooleanValue
        {
            get
            {
                // Null is matched as empty text. The true words are tried first, and text that
                // fits neither set throws instead of counting as false.
                var text = value ?? "";
                if (booleanTruePattern.IsMatch(text)) return true;
                if (booleanFalsePattern.IsMatch(text)) return false;
                throw new FormatException("ConfigValue '" + text + "' is not a boolean value");
            }
        }

        /// <summary>
        /// Null gives 0, "30" gives 30, "1.5" throws FormatException and a number beyond int range
        /// throws OverflowException.
        /// </summary>
        [JsonIgnore]
        public int IntValue => Convert.ToInt32(value, CultureInfo.InvariantCulture);

        /// <summary>
        /// The invariant culture makes "1.5" read as 1.5 on any device language; null gives 0.
        /// </summary>
        [JsonIgnore]
        public double DoubleValue => Convert.ToDouble(value, CultureInfo.InvariantCulture);

        [JsonIgnore]
        public string StringValue => value;
    }
}
