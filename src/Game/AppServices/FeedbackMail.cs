using System.Net;

namespace Orvane.Services
{
    /// <summary>The feedback mail: the one contact address, and the mail link that the settings popup and the rate prompt open.</summary>
    public static class FeedbackMail
    {
        /// <summary>The maker's contact address, the default of the services host's setting.</summary>
        public const string DefaultAddress = "support@erasewise.example.com";

        /// <summary>The address in use: the services host's setting, or the default without a host.</summary>
        public static string Address => ServicesManager.instance is { } host && host ? host.emailRate : DefaultAddress;

        /// <summary>"mailto:" link with the feedback subject for the product and the fixed question as body.</summary>
        public static string Link(string address, string product) =>
            "mailto:" + address + "?subject=" + Escape("Feedback about " + product)
            + "&body=" + Escape("Tell us the problems that you are facing?");

        /// <summary>Form-escapes as UTF-8 (upper-case hex), then writes spaces as "%20" (a literal "+" was escaped before).</summary>
        public static string Escape(string text) => WebUtility.UrlEncode(text ?? "").Replace("+", "%20");
    }
}
