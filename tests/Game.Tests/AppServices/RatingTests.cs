/*
 * Drives the rating prompt by clicking its buttons and checks where each rating leads. The
 * constructor starts the host and shows the prompt, so each test begins with it open. One to four
 * stars open a feedback mail; five stars ask for a store review the first time and open the store
 * page once the "FirstRate" preference is set. Results are read from the opened addresses, the log
 * and the static flag Rating.OutFromRate.
 */
using Erasewise.Engine;
using Orvane.Services;

namespace Erasewise.Game.Tests.AppServices;

[Collection("services")]
public sealed class RatingTests : IDisposable
{
    private readonly ServicesFixture f = new();
    private readonly ServicesManager host;
    private readonly Rating rating;

    /// <summary>
    /// Subject and body are percent-encoded: a space is %20 and the question mark in the text is
    /// %3F, so it cannot be taken for the one that starts the query.
    /// </summary>
    private const string Mail = "mailto:" + FeedbackMail.DefaultAddress + "?subject=Feedback%20about%20Erasewise&body=Tell%20us%20the%20problems%20that%20you%20are%20facing%3F";
    private const string Store = "https://play.google.com/store/apps/details?id=com.erasewise.game";

    public RatingTests()
    {
        host = f.StartHost();
        host.ShowRateUI();
        rating = host.rateUI!;
        f.Host.RunFrames(1);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Takes one to five stars and turns them into a list index, so Rate(5) clicks btnStar[4]; 0 or
    /// 6 would be out of range.
    /// </summary>
    private void Rate(int stars)
    {
        rating.btnStar[stars - 1].Click();
        rating.btnRateNow!.Click();
    }

    private bool[] Lit => rating.star.Select(s => ReferenceEquals(s.sprite, rating.sprStarOn)).ToArray();

    [Theory]
    [InlineData(0, new[] { true, false, false, false, false })]
    [InlineData(2, new[] { true, true, true, false, false })]
    [InlineData(4, new[] { true, true, true, true, true })]
    public void A_star_lights_itself_and_the_stars_before_it(int index, bool[] lit)
    {
        Assert.Equal(5, rating.star.Count);
        Assert.Equal(rating.star.Count, rating.btnStar.Count);
        // All five stars are lit first, so the click that follows must also darken the stars after
        // it.
        rating.btnStar[4].Click();
        rating.btnStar[index].Click();
        // numStar counts from one while the list counts from zero: index 2 gives 3.
        Assert.Equal(index + 1, rating.numStar);
        Assert.Equal(lit, Lit);
    }

    [Fact]
    public void Rating_without_a_star_does_nothing_and_the_prompt_stays()
    {
        rating.btnRateNow!.Click();
        Assert.True(rating.gameObject.activeSelf);
        Assert.Empty(f.Host.OpenedUrls);
        Assert.False(Rating.OutFromRate);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void One_to_four_stars_open_the_feedback_mail_and_hide_the_prompt(int stars)
    {
        Rate(stars);
        Assert.Equal(new[] { Mail }, f.Host.OpenedUrls);
        Assert.True(Rating.OutFromRate);
        Assert.False(rating.gameObject.activeSelf);
    }

    [Fact]
    public void The_first_five_stars_ask_for_a_review_and_later_ones_open_the_store_until_the_mark_is_cleared()
    {
        Rate(5);
        // This stored mark is what sends the next five-star rating to the store page.
        Assert.Equal("done", f.Host.Prefs.TryGetString("FirstRate", out var v) ? v : null);
        Assert.Contains("Requesting google review", f.Lines(LogLevel.Info));
        Assert.Empty(f.Host.OpenedUrls);
        Assert.True(Rating.OutFromRate);
        Assert.False(rating.gameObject.activeSelf);

        // The flag is reset by hand, so the later true can only come from the second rating.
        Rating.OutFromRate = false;
        host.ShowRateUI();
        Rate(5);
        Assert.Equal(new[] { Store }, f.Host.OpenedUrls);
        Assert.True(Rating.OutFromRate);

        f.Host.Prefs.DeleteKey("FirstRate");
        // The log is emptied, or the review line from the first rating would satisfy the check
        // below.
        f.Host.Log.Clear();
        host.ShowRateUI();
        Rate(5);
        Assert.Contains("Requesting google review", f.Lines(LogLevel.Info));
        // The one address is still the store page from the second rating; the third opened
        // nothing.
        Assert.Single(f.Host.OpenedUrls);
    }

    [Fact]
    public void Closing_does_nothing_else_and_each_showing_starts_with_no_star()
    {
        // The constructor has already shown the prompt before these handlers are attached, so only
        // the second showing is counted.
        int shown = 0, closed = 0;
        Rating.OnShow += () => shown++;
        Rating.OnClosed += () => closed++;
        rating.btnStar[3].Click();
        rating.btnClose!.Click();
        Assert.False(rating.gameObject.activeSelf);
        Assert.Empty(f.Host.OpenedUrls);
        Assert.False(Rating.OutFromRate);

        host.ShowRateUI();
        Assert.Equal(0, rating.numStar);
        Assert.All(rating.star, s => Assert.Same(rating.sprStarOff, s.sprite));
        Assert.Equal((1, 1), (shown, closed));
    }

    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("why?", "why%3F")]
    [InlineData("café", "caf%C3%A9")]
    [InlineData("Feedback about Erasewise", "Feedback%20about%20Erasewise")]
    public void Escaping_writes_spaces_as_percent_20_and_keeps_a_literal_plus(string text, string escaped)
        => Assert.Equal(escaped, Rating.MyEscapeURL(text));
}
