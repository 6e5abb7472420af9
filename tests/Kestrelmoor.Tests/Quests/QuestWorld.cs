using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.UI.Hud;

namespace Kestrelmoor.Tests.Quests;

/// <summary>
/// A headless match with the HUD, the save record, the quest and dialogue managers and the quest panels;
/// the quest registry starts empty and the tests make their own quests.
/// </summary>
internal sealed class QuestWorld : IDisposable
{
    public readonly HudWorld World;
    public readonly QuestManager Quests;
    public readonly DialogueManager Dialogue;
    public readonly PersistManager Persist;
    public Role Player = null!;

    public QuestWorld(bool withPlayer = true)
    {
        World = new HudWorld();
        QuestUITemplates.Register(World.Host.Engine);
        if (!World.Host.Engine.Templates.Contains(AssetPathTool.GetItemTypePath(EItemType.Medkit))) ItemTemplates.Register(World.Host.Engine);
        Persist = PersistManager.Instance ?? PersistManager.CreatePersistent();
        _ = Persist.SelectedHero;
        Quests = QuestManager.Instance ?? QuestManager.CreatePersistent();
        Dialogue = DialogueManager.Instance ?? DialogueManager.CreatePersistent();
        Quests.m_pQuestWorld = World.Match;
        QuestPanel.m_bIsShowing = false;
        if (withPlayer) Player = World.Player(-1, -2);
    }

    public HeadlessHost Host => World.Host;
    public Match Match => World.Match;
    public InGamePanel Hud => World.Hud;
    public UIManager Ui => UIManager.Instance!;

    /// <summary>Runs frames until the 8th-frame stride has come round at least once.</summary>
    public void Tick(int frames = 9) => Host.RunFrames(frames);

    public Role Spawn(int id, ETeam team, Vector3 at, ECharacterType type = ECharacterType.Captain) => World.Roles.Spawn(id, team, at, 0f, type);

    /// <summary>Adds a graph to the content under its name.</summary>
    public void AddGraph(string name, string json) => Host.Engine.Content.Add(DialogueContainer.PathOf(name), json);

    /// <summary>Moves a character to a place (its body and its navigation agent).</summary>
    public void Teleport(Character c, Vector3 at)
    {
        // A character moves by its model, the child that carries its body.
        var moving = c.m_pModel ?? c.Transform;
        moving.Position = at;
        if (moving.SceneObject.GetComponent<Rigidbody>() is { } body) body.MovePosition(at);
        c.WarpAgentToPosition();
        Host.RunFrames(2);
    }

    /// <summary>Kills a character by the player's hand: a real hit that takes all its health.</summary>
    public void KillByPlayer(Character target)
    {
        target.BeHit(Player, 100000f, 0);
        Host.RunFrames(2);
    }

    public void Dispose()
    {
        QuestPanel.m_bIsShowing = false;
        LanguageManager.m_eLanguage = ELanguage.English;
        World.Dispose();
    }
}
