/*
 * Checks which tip a text shows at start, when it changes and what happens with empty lists. Start
 * prepares the match count, the threshold and the lists before the Tips component wakes, then runs
 * one frame so that the first tip is already chosen when a test looks at it.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI;

public class TipsTests
{
    private static (HeadlessHost host, Tips tips, Text text) Start(int matchesPlayed, int guideThreshold, bool withTips = true)
    {
        var host = new HeadlessHost();
        host.Engine.Prefs.SetInt(Tips.MatchCountKey, matchesPlayed);
        var canvas = UiFactory.Canvas("Canvas");
        var text = UiFactory.Text(canvas.RectTransform, "Tip", "template text");
        // The object stays inactive while the component is added and filled, so Tips starts only
        // on the later SetActive(true) and sees complete settings.
        text.SceneObject.SetActive(false);
        var tips = text.SceneObject.AddComponent<Tips>();
        tips.m_iMatchCount = guideThreshold;
        if (withTips)
        {
            tips.m_sTipListEn.AddRange(new[] { "tip one", "tip two" });
            tips.m_sTipGuideListEn.AddRange(new[] { "guide one", "guide two" });
            tips.m_sTipList.Add("提示");
        }
        text.SceneObject.SetActive(true);
        host.RunFrame();
        return (host, tips, text);
    }

    /// <summary>
    /// Guide tips need played &lt; threshold: 2 &lt; 3 gives a guide, while 3 &lt; 3 and 0 &lt; -1
    /// are false and give an ordinary tip.
    /// </summary>
    [Theory]
    [InlineData(0, -1, "tip")]
    [InlineData(2, 3, "guide")]
    [InlineData(3, 3, "tip")]
    public void The_guide_tips_are_for_players_below_the_threshold(int played, int threshold, string kind)
    {
        var (host, _, text) = Start(played, threshold);
        using var _h = host;
        Assert.StartsWith(kind, text.Value);
        host.RunSeconds(4.1f);
        Assert.StartsWith(kind, text.Value);
    }

    [Fact]
    public void The_tip_changes_once_after_its_time()
    {
        var (host, tips, text) = Start(0, -1);
        using var _h = host;
        // The first tip is already on screen, so the new list shows only at the next pick, between
        // 3.9 and 4.1 seconds.
        tips.m_sTipListEn.Clear();
        tips.m_sTipListEn.Add("later tip");
        host.RunSeconds(3.9f);
        Assert.NotEqual("later tip", text.Value);
        host.RunSeconds(0.2f);
        Assert.Equal("later tip", text.Value);
        tips.m_sTipListEn[0] = "never shown";
        host.RunSeconds(10f);
        Assert.Equal("later tip", text.Value);
    }

    [Fact]
    public void With_no_tips_the_template_text_stays()
    {
        var (host, _, text) = Start(0, -1, withTips: false);
        using var _h = host;
        host.RunSeconds(5f);
        Assert.Equal("template text", text.Value);
        Assert.Equal(0, host.Engine.Routines.Count);
    }
}
