using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Data;

namespace Kestrelmoor.Tests.Units;

/// <summary>
/// A headless match with the game tables, a game manager, a match controller and templates for every
/// character kind, the buffs and the hit effects, as the pools and holders ask for them by path.
/// </summary>
internal sealed class CharacterWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Match? Match;

    public CharacterWorld(bool withMatch = true, bool withBuffTemplates = true)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 7 });
        GameDataFixture.Build();
        StaticInfo.PlayerId = 0;
        GameManager.CreatePersistent();
        var templates = Host.Engine.Templates;
        for (var type = ECharacterType.Horse; type < ECharacterType.End; type++)
        {
            var t = type;
            templates.Register(AssetPathTool.GetCharacterTypePath(type), root => BuildCharacter(root, t));
        }
        if (withBuffTemplates)
        {
            templates.Register(AssetPathTool.GetProjectilePath("HealBuff"), root => root.AddComponent<HealBuff>());
            templates.Register(AssetPathTool.GetProjectilePath("CelerityBuff"), root => root.AddComponent<CelerityBuff>());
            templates.Register(AssetPathTool.GetProjectilePath("PoisonBuff"), root => root.AddComponent<PoisonBuff>());
            templates.Register(AssetPathTool.GetProjectilePath("StunStar"), root => root.AddComponent<StunStar>());
            templates.Register(AssetPathTool.GetProjectilePath("AssaultBuff"), root => root.AddComponent<AssaultBuff>());
        }
        templates.Register(AssetPathTool.GetProjectilePath("LevelUp"), root => root.AddComponent<LevelUp>());
        templates.Register("Impact/Blood", root => root.AddComponent<Blood>());
        templates.Register("Impact/HeadBlood", root => root.AddComponent<HeadBlood>());
        if (withMatch)
        {
            Match = new SceneObject("Match").AddComponent<Match>();
            Match.m_eMatchState = EMatchState.Start;
        }
        CameraView.Set(new Vector3(0f, 1.6f, -10f), Vector3.UnitZ);
        Host.RunFrames(1);
    }

    private static void BuildCharacter(SceneObject root, ECharacterType type)
    {
        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var c = root.AddComponent<Character>();
        c.m_pModel = model.Transform;
        c.m_fFocusOffset = 1.6f;
    }

    public Character Spawn(int id, ETeam team, Vector3 position, float yawDegrees = 0f, ECharacterType type = ECharacterType.Captain)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad);
        var c = Match!.CreateCharacter(id, type, team, position, rot)!;
        Host.RunFrames(1);
        return c;
    }

    /// <summary>Runs frames until the condition holds; fails after the given game seconds.</summary>
    public void RunUntil(Func<bool> condition, float seconds = 30f)
    {
        Host.RunUntil(condition, seconds);
        Assert.True(condition(), "The condition was not reached in time.");
    }

    /// <summary>The components of a kind on the root objects of the active scene.</summary>
    public List<T> Roots<T>() where T : Component
        => Host.Engine.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<T>()).OfType<T>().ToList();

    public void Dispose() => Host.Dispose();
}
