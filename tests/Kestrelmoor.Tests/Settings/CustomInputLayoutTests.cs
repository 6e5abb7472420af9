using System.Numerics;
using Kestrelmoor.Tests.Persist;

namespace Kestrelmoor.Tests.Settings;

public sealed class CustomInputLayoutTests : IDisposable
{
    private readonly StoredDataHost _stored = new();

    public void Dispose() => _stored.Dispose();

    private sealed class Control : ILayoutControl
    {
        public Vector2 AnchoredPosition { get; set; }
        public Vector3 LocalScale { get; set; } = Vector3.One;
    }

    /// <summary>A HUD as its template makes it: control i designed at (100 + i, -50 - i), scale 1.</summary>
    private sealed class Hud : ICustomInputLayoutHost
    {
        public readonly Control?[] Controls = new Control?[CustomInputControls.Count];

        /// <summary>
        /// Controls whose letters are listed stay null, which models a HUD template that lacks
        /// them.
        /// </summary>
        public Hud(params string[] absentLetters)
        {
            for (int i = 0; i < Controls.Length; i++)
                if (!absentLetters.Contains(CustomInputControls.Letters[i]))
                    Controls[i] = new Control { AnchoredPosition = Designed(i) };
        }

        public static Vector2 Designed(int i) => new(100f + i, -50f - i);

        public ILayoutControl? GetLayoutControl(int controlIndex) => Controls[controlIndex];
    }

    /// <summary>What the HUD does when a match creates it.</summary>
    private static Hud NewMatchHud(SettingManager settings, params string[] absentLetters)
    {
        var hud = new Hud(absentLetters);
        // Capture must come before apply. In the other order the saved positions would be recorded
        // as the design, and a reset would return to them.
        settings.CaptureDefaultInputLayout(hud);
        settings.ApplyCustomInputLayout(hud);
        return hud;
    }

    /// <summary>
    /// Gives each control its own position, so mixed-up indices show: control 0 gets (-300, 20) and
    /// control 1 gets (-293, 23). Y is at least 20, so no edit lands on the origin, which counts as
    /// not saved.
    /// </summary>
    private static Vector2 Edited(int i) => new(-300f + 7f * i, 20f + 3f * i);

    private static float EditedScale(int i) => 0.5f + 0.05f * i;

    private static void EditEveryControl(Hud hud)
    {
        for (int i = 0; i < hud.Controls.Length; i++)
        {
            if (hud.Controls[i] is not { } c) continue;
            c.AnchoredPosition = Edited(i);
            c.LocalScale = new Vector3(EditedScale(i), EditedScale(i), 1f);
        }
    }

    private int LayoutKeysStored()
        => _stored.Prefs.Keys.Count(k => k.StartsWith("CIFixedJoystick", StringComparison.Ordinal) || k.StartsWith("CIButton", StringComparison.Ordinal));

    /// <summary>
    /// All 23 controls give 23 * 3 = 69 keys. Two absent ones leave 21 * 3 = 63, and sixteen absent
    /// ones leave 7 * 3 = 21.
    /// </summary>
    [Theory]
    [InlineData(69)]
    [InlineData(63, "B", "G")]
    [InlineData(21, "B", "G", "I", "J", "K", "L", "M", "N", "O", "P", "Q", "R", "AA", "AB", "AC", "AD")]
    public void Confirm_writes_three_keys_per_present_control_and_the_next_match_shows_the_layout(int keys, params string[] absent)
    {
        var settings = new SettingManager();
        settings.Init();
        var hud = NewMatchHud(settings, absent);
        EditEveryControl(hud);

        settings.SaveCustomInputLayout(hud);
        Assert.Equal(keys, LayoutKeysStored());

        _stored.Restart();
        // A new manager holds nothing from the first one, so the layout can come only from the
        // stored keys.
        var next = new SettingManager();
        next.Init();
        var nextHud = NewMatchHud(next, absent);

        for (int i = 0; i < CustomInputControls.Count; i++)
        {
            if (nextHud.Controls[i] is not { } c) continue;
            Assert.Equal(Edited(i), c.AnchoredPosition);
            Assert.Equal(new Vector3(EditedScale(i), EditedScale(i), 1f), c.LocalScale);
            // The floats are compared exactly, so saving may not round them.
            Assert.Equal(Edited(i).X, _stored.Prefs.GetFloat(CustomInputControls.KeyPrefixes[i] + "X"));
            Assert.Equal(Edited(i).Y, _stored.Prefs.GetFloat(CustomInputControls.KeyPrefixes[i] + "Y"));
            Assert.Equal(EditedScale(i), _stored.Prefs.GetFloat(CustomInputControls.KeyPrefixes[i] + "S"));
        }
    }

    [Fact]
    public void Reset_without_confirm_shows_the_design_and_the_next_match_restores_the_saved_layout()
    {
        var settings = new SettingManager();
        settings.Init();
        var hud = NewMatchHud(settings);
        EditEveryControl(hud);
        settings.SaveCustomInputLayout(hud);

        // Editing again, then reset and leave the match without confirming.
        for (int i = 0; i < hud.Controls.Length; i++) hud.Controls[i]!.AnchoredPosition = new Vector2(1f, 1f);
        // Reset changes the controls on screen, scale included, but must leave the saved layout
        // alone.
        settings.ResetCustomInputLayout(hud);
        for (int i = 0; i < hud.Controls.Length; i++)
        {
            Assert.Equal(Hud.Designed(i), hud.Controls[i]!.AnchoredPosition);
            Assert.Equal(Vector3.One, hud.Controls[i]!.LocalScale);
        }

        // The same manager serves the next HUD, so this also fails if the reset had dropped the
        // layout it holds in memory.
        var nextHud = NewMatchHud(settings);
        for (int i = 0; i < nextHud.Controls.Length; i++)
        {
            Assert.Equal(Edited(i), nextHud.Controls[i]!.AnchoredPosition);
            Assert.Equal(EditedScale(i), nextHud.Controls[i]!.LocalScale.X);
        }
    }

    /// <summary>
    /// Only an exact (0, 0) counts as not saved, and then the stored scale of 2 is ignored as well.
    /// An X of 0.00001 or a Y of -40 alone is enough for the position and scale to apply.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, false)]
    [InlineData(0.00001f, 0f, 2f, true)]
    [InlineData(0f, -40f, 1.5f, true)]
    public void A_control_saved_at_the_origin_keeps_its_design(float x, float y, float scale, bool moved)
    {
        _stored.Prefs.SetFloat("CIButtonDX", x);
        _stored.Prefs.SetFloat("CIButtonDY", y);
        _stored.Prefs.SetFloat("CIButtonDS", scale);
        var settings = new SettingManager();
        settings.Init();

        var d = CustomInputControls.IndexOfLetter("D");
        var hud = NewMatchHud(settings);

        Assert.Equal(moved ? new Vector2(x, y) : Hud.Designed(d), hud.Controls[d]!.AnchoredPosition);
        Assert.Equal(moved ? new Vector3(scale, scale, 1f) : Vector3.One, hud.Controls[d]!.LocalScale);
    }
}
