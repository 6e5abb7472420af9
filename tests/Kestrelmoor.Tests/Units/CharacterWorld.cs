using System.Numerics;
using Kestrelmoor.Platform;
using Kestrelmoor.Tests.Combat.Skills;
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

    public CharacterWorld(bool withMatch = true, bool withBuffTemplates = true, bool withSkills = false)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = 7 });
        if (!withSkills) SkillSetsFixture.CastNothing(Host.Engine);
        AnimatorParameterHash.Provider = Animator.StringToHash;
        GameDataFixture.Build();
        StaticInfo.PlayerId = 0;
        GameManager.CreatePersistent();
        CharacterTemplates.RegisterCharacters(Host.Engine);
        if (withBuffTemplates) CharacterTemplates.RegisterBuffs(Host.Engine);
        CharacterTemplates.RegisterHitEffects(Host.Engine);
        if (withMatch)
        {
            Match = new SceneObject("Match").AddComponent<Match>();
            Match.m_eMatchState = EMatchState.Start;
        }
        CameraView.Set(new Vector3(0f, 1.6f, -10f), Vector3.UnitZ);
        Host.RunFrames(1);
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
