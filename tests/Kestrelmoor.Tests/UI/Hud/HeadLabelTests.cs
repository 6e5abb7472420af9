/*
 * Checks that SpreadHeadLabels separates name labels that overlap and leaves a distant one alone.
 * Label creates each one from its template under the HUD's head root and sets its position by
 * hand; the test then calls the spreading directly, with no frame in between.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.UI.Hud;

public class HeadLabelTests
{
    private static RectTransform Label(InGamePanel hud, string name, Vector2 at)
    {
        var go = ResourceCache.LoadResource<Template>(InfoUI.TemplatePath)!.Instantiate(Vector3.Zero, Quaternion.Identity, hud.m_pCharacterHeadUIRoot!.Transform);
        var info = go.GetComponent<InfoUI>()!;
        info.m_pCharacterNameText!.Value = name;
        info.m_pRectTransform!.AnchoredPosition = at;
        return info.m_pRectTransform;
    }

    [Fact]
    public void Labels_that_fall_on_one_another_are_lifted_apart_and_labels_apart_stay_put()
    {
        using var w = new HudWorld();
        w.Player();
        var a = Label(w.Hud, "Platinum.Pam", new Vector2(0f, 40f));
        var b = Label(w.Hud, "Garlic.Breath", new Vector2(10f, 42f));
        var c = Label(w.Hud, "Wall.Hugger", new Vector2(-5f, 38f));
        var far = Label(w.Hud, "Alone", new Vector2(400f, 40f));
        w.Hud.SpreadHeadLabels();

        // Sorted by height, so the check does not depend on which label ends up on top. The three
        // start only 2 apart, at 38, 40 and 42.
        var placed = new[] { a, b, c }.Select(r => r.AnchoredPosition).OrderBy(p => p.Y).ToArray();
        for (int i = 1; i < placed.Length; i++)
            Assert.True(placed[i].Y - placed[i - 1].Y >= InGamePanel.HeadLabelLine - 0.01f, $"labels {i - 1} and {i} still overlap");
        // The lowest label stays where its role put it; the others only rise.
        Assert.Equal(new Vector2(-5f, 38f), c.AnchoredPosition);
        Assert.Equal(new Vector2(400f, 40f), far.AnchoredPosition);
        // Lifting changes Y alone, so b keeps the X of 10 it was given.
        Assert.Equal(10f, b.AnchoredPosition.X);
    }
}
