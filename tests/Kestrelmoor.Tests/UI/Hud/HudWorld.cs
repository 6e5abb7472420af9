using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Units.Roles;

namespace Kestrelmoor.Tests.UI.Hud;

/// <summary>A headless match on the small role level with the UI, the in-match HUD and its panels.</summary>
internal sealed class HudWorld : IDisposable
{
    public readonly RoleWorld Roles;
    public readonly InGamePanel Hud;

    public HudWorld()
    {
        Roles = new RoleWorld(withUi: true);
        SettingManager.m_bCustomInputEditing = false;
        HudTemplates.Register(Roles.Host.Engine);
        Hud = InGamePanel.Create()!;
        Roles.Host.RunFrame();
    }

    public HeadlessHost Host => Roles.Host;
    public Match Match => Roles.Match;

    /// <summary>The player (id 0, team A) and the given mates, then the HUD binds on its next frame.</summary>
    public Role Player(params int[] mateIds)
    {
        var player = Roles.Spawn(StaticInfo.PlayerId, ETeam.TeamA, new Vector3(0f, 0f, -4f));
        Match.SetSelectedRole(player);
        for (int i = 0; i < mateIds.Length; i++) Roles.Spawn(mateIds[i], ETeam.TeamA, new Vector3(2f + i, 0f, -4f));
        Host.RunFrames(12);
        return player;
    }

    public void Dispose()
    {
        SettingManager.m_bCustomInputEditing = false;
        TreasureBoxPanel.m_bShow = false;
        Roles.Dispose();
    }
}
