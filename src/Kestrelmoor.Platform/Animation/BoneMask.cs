namespace Kestrelmoor.Platform;

/// <summary>The bones a layer may change, by name; resolved per skeleton on first use.</summary>
public sealed class BoneMask
{
    private readonly HashSet<string> _bones;
    private readonly Dictionary<SkeletonDefinition, bool[]> _resolved = new();

    public BoneMask(IEnumerable<string> bones) => _bones = new HashSet<string>(bones, StringComparer.Ordinal);

    public BoneMask(params string[] bones) : this((IEnumerable<string>)bones) { }

    public IReadOnlyCollection<string> BoneNames => _bones;

    public bool Contains(string bone) => _bones.Contains(bone);

    /// <summary>A mask of <paramref name="bones"/> and every bone below them in <paramref name="skeleton"/>.</summary>
    public static BoneMask WithChildren(SkeletonDefinition skeleton, params string[] bones)
    {
        var set = new HashSet<string>(bones, StringComparer.Ordinal);
        foreach (var b in skeleton.Bones)
            if (b.Parent >= 0 && set.Contains(skeleton[b.Parent].Name)) set.Add(b.Name);
        return new BoneMask(set);
    }

    internal bool[] Resolve(SkeletonDefinition def)
    {
        lock (_resolved)
        {
            if (_resolved.TryGetValue(def, out var m)) return m;
            m = new bool[def.BoneCount];
            for (int i = 0; i < m.Length; i++) m[i] = _bones.Contains(def[i].Name);
            _resolved[def] = m;
            return m;
        }
    }
}
