/*
 * Runs a star prompt whose choice lives in numStar: enabling the object clears it, a star button
 * sets it, and the rate button reads it to pick a route and then hides the object. Each route out
 * sets OutFromRate before it acts. OnShow and OnClosed are static, so listeners need no instance,
 * and they follow the object's enabling and disabling, whatever caused it.
 */
using System.Net;
using Erasewise.Engine;
using Erasewise.Engine.UI;

namespace Orvane.Services
{
    /// <summary>The rate prompt: 1 to 4 stars send a feedback mail, 5 stars the first review or the store page.</summary>
    public class Rating : MonoBehaviour
    {
        static Rating() => GameEngine.RegisterStaticReset(() =>
        {
            OnShow = null;
            OnClosed = null;
            OutFromRate = false;
        });

        public static Action? OnShow { get; set; }
        public static Action? OnClosed { get; set; }

        /// <summary>A link took the player out of the app; the resume check reads and clears it.</summary>
        public static bool OutFromRate { get; set; }

        public string contactEmail = "";
        public Button? btnRateNow;
        public Button? btnClose;
        public List<Image> star = new();
        public List<Button> btnStar = new();
        public Sprite? sprStarOn;
        public Sprite? sprStarOff;
        public int numStar;

        /// <summary>The store's web address for app details.</summary>
        public string storeHost = "https://play.google.com";

        protected override void Start()
        {
            for (int k = 0; k < btnStar.Count; k++)
            {
                // The lambda captures this per-pass copy; capturing k would make every star report
                // btnStar.Count, its value after the loop.
                int index = k;
                btnStar[k].onClick.AddListener(() => ChooseStar(index));
            }
            if (btnRateNow != null) btnRateNow.onClick.AddListener(OnClickRateNow);
            if (btnClose != null) btnClose.onClick.AddListener(() => gameObject.SetActive(false));
        }

        private void ChooseStar(int index)
        {
            // The index counts from 0 and numStar from 1: the third button gives index 2, so
            // numStar is 3 and images 0 to 2 light up.
            numStar = index + 1;
            for (int i = 0; i < star.Count; i++)
                if (star[i] != null) star[i].sprite = i <= index ? sprStarOn : sprStarOff;
        }

        protected override void OnEnable()
        {
            // Clears the last choice, so a reopened prompt can't submit stars from an earlier
            // showing.
            numStar = 0;
            foreach (var image in star)
                if (image != null) image.sprite = sprStarOff;
            OnShow?.Invoke();
        }

        protected override void OnDisable() => OnClosed?.Invoke();

        public void SetContactEmail(string email) => contactEmail = email;

        public void OnClickRateNow()
        {
            // With no star chosen the prompt stays open.
            if (numStar == 0) return;
            OpenUrlRate();
            gameObject.SetActive(false);
        }

        public void OpenUrlRate()
        {
            if (numStar >= 1 && numStar <= 4)
            {
                SendEmail();
            }
            else if (numStar == 5)
            {
                // Only the key's presence counts, and it is written before the review request, so
                // later five-star ratings go to the store page.
                if (Prefs.HasKey("FirstRate"))
                {
                    OpenStore();
                }
                else
                {
                    Prefs.SetString("FirstRate", "done");
                    RequestInAppReviews();
                }
            }
        }

        public void SendEmail()
        {
            OutFromRate = true;
            Application.OpenURL(FeedbackMail.Link(contactEmail, Application.productName));
        }

        /// <summary>The mail link escaping, shared with the settings popup.</summary>
        public static string MyEscapeURL(string url) => FeedbackMail.Escape(url);

        public void RequestInAppReviews()
        {
            OutFromRate = true;
            RequestReviews();
        }

        public void RequestReviews() => Log.Info("Requesting google review");

        public void OpenStore()
        {
            OutFromRate = true;
            // Escaping keeps reserved characters in the identifier from altering the query string.
            Application.OpenURL(storeHost + "/store/apps/details?id=" + Uri.EscapeDataString(Application.identifier));
        }
    }
}
