using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Combat.Skills;

internal static class SkillSetsFixture
{
    /// <summary>
    /// Empty skill sets for a world that tests other rules with fighters of the real kinds: their trees then
    /// never cast, so a scripted fight is not changed by a stun or a missile barrage.
    /// </summary>
    public static void CastNothing(Engine engine) => engine.Content.Add(SkillSets.ContentPath, "{}");
}
