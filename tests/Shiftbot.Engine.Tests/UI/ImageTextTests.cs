/*
 * Checks the state that images and texts compute for a host to draw: fill amounts, filled
 * rectangles, radial sectors, rich text runs and link hits. A test opens a UiKit, builds an
 * element on a canvas, sets its properties and compares the computed result, so no pixels are
 * involved. Text is compared through Runs, which turns the parsed runs into one readable string.
 */
using System.Text;
using Shiftbot.Engine.UI;
using static Shiftbot.Engine.Tests.UI.UiKit;

namespace Shiftbot.Engine.Tests.UI;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because the canvases and
/// elements are made through static helpers.
/// </summary>
[Collection("Statics")]
public class ImageTextTests
{
    /// <summary>
    /// NaN needs handling of its own, since it fails every ordered comparison and would slip
    /// through a plain min and max clamp. Here it becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        using var ui = new UiKit();
        var img = Panel("Bar", Canvas("C"), 0, 0, 10, 10);
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    /// <summary>
    /// The full rect is 200 by 100 at (10, 20). A quarter of the width is 50, so filling from the
    /// right starts at 10 + 200 - 50 = 160. Half the height is 50, so filling from the bottom
    /// starts at 20 + 100 - 50 = 70.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 10, 20, 50, 100)]  // from the left
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 160, 20, 50, 100)] // from the right
    [InlineData(FillMethod.Vertical, 0, 0.5f, 10, 70, 200, 50)]     // from the bottom (y is down)
    [InlineData(FillMethod.Vertical, 1, 0.5f, 10, 20, 200, 50)]     // from the top
    public void Filled_rect_grows_from_its_origin(FillMethod method, int origin, float fill, float x, float y, float w, float h)
    {
        using var ui = new UiKit();
        var img = Panel("Gauge", Canvas("C"), 0, 0, 10, 10);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = fill;
        Assert.Equal(new Rect(x, y, w, h), img.GetFilledRect(new Rect(10, 20, 200, 100)));
    }

    [Fact]
    public void Radial_fill_sweeps_clockwise_from_the_bottom()
    {
        using var ui = new UiKit();
        var img = Panel("Cooldown", Canvas("C"), 0, 0, 10, 10);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = 0.25f;
        img.GetRadialSector(out float start, out float end);
        // Angles grow clockwise because y points down: 90 is the bottom and 180 the left. A
        // quarter fill adds 0.25 * 360 = 90 degrees to the start.
        Assert.Equal((90f, 180f), (start, end));
        img.fillClockwise = false;
        img.fillOrigin = (int)FillOrigin.RadialTop;
        img.GetRadialSector(out start, out end);
        // The top is 270. Going anticlockwise, the sector reaches back to 180, yet it is still
        // reported with the smaller angle first.
        Assert.Equal((180f, 270f), (start, end));
    }

    /// <summary>
    /// Prints a run as its tags, a colon and its text, or as the text alone when it has no tags.
    /// The order is fixed as colour, b, i, size, link, and expected strings must follow it. A size
    /// of 0 or a negative link index counts as unset.
    /// </summary>
    static string Runs(Text t)
    {
        var sb = new StringBuilder();
        foreach (var r in t.runs)
        {
            sb.Append('[');
            var tags = new List<string>();
            // Rounding brings a channel back to its source byte: 0x80 is held as about 0.502, and
            // times 255 that gives 128 again even if the float lands slightly below.
            if (r.hasColor) tags.Add("#" + ((int)MathF.Round(r.color.r * 255)).ToString("X2") + ((int)MathF.Round(r.color.g * 255)).ToString("X2")
                + ((int)MathF.Round(r.color.b * 255)).ToString("X2") + ((int)MathF.Round(r.color.a * 255)).ToString("X2"));
            if (r.bold) tags.Add("b");
            if (r.italic) tags.Add("i");
            if (r.size > 0) tags.Add("s" + r.size);
            if (r.link >= 0) tags.Add("L" + r.link);
            if (tags.Count > 0) sb.Append(string.Join(",", tags)).Append(':');
            sb.Append(r.text).Append(']');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Unknown tags such as u stay in the text. With an unreadable colour the opening tag stays as
    /// text while the closing one is dropped. Empty text gives no runs at all, not one empty run.
    /// </summary>
    [Theory]
    [InlineData("plain words", true, "[plain words]")]
    [InlineData("a <b>bold</b> word", true, "[a ][b:bold][ word]")]
    [InlineData("<color=#FF000080>red</color> x", true, "[#FF000080:red][ x]")]
    [InlineData("<color=yellow><b>Coins</b></color>: 50", true, "[#FFFF00FF,b:Coins][: 50]")]
    [InlineData("<i>a<size=30>B</size></i>", true, "[i:a][i,s30:B]")]
    [InlineData("read <link=\"privacy\">the policy</link>.", true, "[read ][L0:the policy][.]")]
    [InlineData("1 < 2 <u>x</u>", true, "[1 < 2 <u>x</u>]")]
    [InlineData("<color=bogus>x</color>", true, "[<color=bogus>x]")]
    [InlineData("<b>not parsed</b>", false, "[<b>not parsed</b>]")]
    [InlineData("", true, "")]
    public void Rich_text_splits_into_runs(string source, bool rich, string expected)
    {
        using var ui = new UiKit();
        var t = Box("Label", Canvas("C"), 0, 0, 100, 20).gameObject.AddComponent<Text>();
        t.richText = rich;
        t.text = source;
        Assert.Equal(expected, Runs(t));
    }

    [Fact]
    public void Links_are_found_at_the_rects_the_host_reported_and_forgotten_when_the_text_changes()
    {
        using var ui = new UiKit();
        var t = Box("Terms", Canvas("C"), 0, 0, 400, 40).gameObject.AddComponent<Text>();
        // The second link has an empty id in single quotes. It still counts as a link and takes
        // index 1.
        t.text = "See <link=\"a.example/terms\">terms</link> and <link=''>nothing</link>";

        Assert.Equal(2, t.linkCount);
        Assert.Equal("See terms and nothing", t.plainText);
        // Plays the host's part by reporting where the links were drawn. Link 0 covers x 40 to 90
        // and link 1 x 130 to 190, so the probe at x 100 falls in the gap and gives -1.
        t.AddLinkRect(0, new Rect(40, 0, 50, 20));
        t.AddLinkRect(1, new Rect(130, 0, 60, 20));

        Assert.Equal(0, t.FindLinkAt(P(60, 10)));
        Assert.Equal("a.example/terms", t.GetLinkId(0));
        Assert.Equal(1, t.FindLinkAt(P(150, 10)));
        Assert.Equal("", t.GetLinkId(1));
        Assert.Equal(-1, t.FindLinkAt(P(100, 10)));
        // An index beyond the last link returns an empty id instead of throwing. That equals the
        // id of link 1, so an empty id alone doesn't prove that there is no link.
        Assert.Equal("", t.GetLinkId(7));

        t.text = "no links";
        // The same point hit link 0 before, so the old rects must have gone with the old text.
        Assert.Equal(-1, t.FindLinkAt(P(60, 10)));
    }
}
