using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Text.Json;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Core.Util;

/// <summary>
/// Static helpers shared by many subsystems: stored stamps and flags, item grade conversions, small
/// allocation-free vector operations, run-time ids, the ragdoll push of a hit, ladder stages,
/// enumeration operations and list shuffling. Main thread only.
/// </summary>
public static class GameUtility
{
    /// <summary>Result buffer of <see cref="ToVector3XZ"/> and <see cref="SwapYZ"/>.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class GameUtilityRun
    {
        public static GameUtilityRun Of => GameState.Current.Get<GameUtilityRun>();
        public Vector3 m_vScratch = Vector3.Zero;
        public int m_iUniqueId = StaticInfo.MaxDefaultId;
        public readonly Random s_fallbackRandom = SeededRandom.Create(0);
    }

    public static Vector3 m_vScratch { get => GameUtilityRun.Of.m_vScratch; set => GameUtilityRun.Of.m_vScratch = value; }

    /// <summary>Last id handed out by <see cref="NewUniqueId"/>; a match sets it back to <see cref="StaticInfo.MaxDefaultId"/>.</summary>
    public static int m_iUniqueId { get => GameUtilityRun.Of.m_iUniqueId; set => GameUtilityRun.Of.m_iUniqueId = value; }

    // Outside a running engine (a tool, a test without a host) the sequence is still a seeded one.
    private static Random s_fallbackRandom => GameUtilityRun.Of.s_fallbackRandom;
    private static readonly JsonSerializerOptions s_copyOptions = new() { IncludeFields = true };

    /// <summary>
    /// The one shared pseudo-random generator: the running engine's seeded generator, or a process-wide
    /// one when no engine runs on this thread. Code that needs a repeatable sequence of its own takes
    /// <see cref="NewSeededRandom"/> instead of reseeding this one.
    /// </summary>
    public static Random SharedRandom => Engine.CurrentOrNull?.Random ?? s_fallbackRandom;

    /// <summary>A generator of its own for a caller that needs a repeatable sequence; the shared one is untouched.</summary>
    public static Random NewSeededRandom(int seed) => SeededRandom.Create(seed);

    private static DateTime Now => Engine.CurrentOrNull?.Device.Now ?? DeviceClock.Now;

    // ---- stored stamps and flags ----

    /// <summary>Stores under <paramref name="key"/> the tick count of the local time now plus <paramref name="seconds"/>.</summary>
    public static void SetPrefsExpireTime(string key, double seconds)
        => Engine.Current.Prefs.SetString(key, Now.AddSeconds(seconds).Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// True when no stamp is stored under <paramref name="key"/>, or the local time now is strictly later
    /// than the stored instant. A stored text that is not a whole number counts as reached (with a warning),
    /// so a damaged stamp never locks an offer.
    /// </summary>
    public static bool IsPrefsTimeReached(string key)
    {
        var text = Engine.Current.Prefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return true;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            Log.Warning($"The stored time under '{key}' is not a tick count ('{text}'); it counts as reached.");
            return true;
        }
        return Now.Ticks > ticks;
    }

    /// <summary>True when the stored integer under <paramref name="key"/> is 1; a missing key reads false.</summary>
    public static bool GetPrefsBool(string key) => Engine.Current.Prefs.GetInt(key, 0) == 1;

    // ---- item kinds and grades (grade index g = EGrade - 1: 0 Gray, 1 White, ... 6 Yellow) ----

    /// <summary>The grade's name format filled with <paramref name="baseName"/>; White and unknown indices use the plain format.</summary>
    public static string GetGradeItemName(string baseName, int g)
    {
        string format = g switch
        {
            0 => LanguageManager.GradeGrayNameFormat,
            2 => LanguageManager.GradeGreenNameFormat,
            3 => LanguageManager.GradeBlueNameFormat,
            4 => LanguageManager.GradePurpleNameFormat,
            5 => LanguageManager.GradeRedNameFormat,
            6 => LanguageManager.GradeYellowNameFormat,
            _ => LanguageManager.DefaultNameFormat,
        };
        return TextFormatter.Format(format, baseName);
    }

    /// <summary>The kind of grade index <paramref name="g"/> in the family of <paramref name="baseKind"/>; 1 gives the base kind.</summary>
    /// <exception cref="ArgumentException">The family has no such grade.</exception>
    public static EItemType GetGradeItemType(EItemType baseKind, int g)
    {
        if (g == 1) return baseKind;
        return ParseEnum<EItemType>(TextFormatter.Format("{0}_{1}", baseKind.ToString(), ((EGrade)(g + 1)).ToString()));
    }

    /// <summary>One grade down: Yellow, Red, Purple, Blue, Green, the plain kind, Gray; Gray stays Gray.</summary>
    /// <exception cref="ArgumentException">The kind has no graded family.</exception>
    public static EItemType GetLowerGradeItemType(EItemType kind)
    {
        var (series, grade) = SplitGrade(kind);
        EGrade g;
        if (grade == EGrade.White) g = EGrade.Gray;
        else if (grade == EGrade.Gray) return kind;
        else if (grade == EGrade.Green) return ParseEnum<EItemType>(series);
        else g = grade - 1;
        return ParseEnum<EItemType>(TextFormatter.Format("{0}_{1}", series, g.ToString()));
    }

    /// <summary>One grade up: Gray, the plain kind, Green, Blue, Purple, Red, Yellow; Yellow stays Yellow.</summary>
    /// <exception cref="ArgumentException">The kind has no graded family.</exception>
    public static EItemType GetHigherGradeItemType(EItemType kind)
    {
        var (series, grade) = SplitGrade(kind);
        EGrade g;
        if (grade == EGrade.White) g = EGrade.Green;
        else if (grade == EGrade.Gray) return ParseEnum<EItemType>(series);
        else if (grade == EGrade.Yellow) return kind;
        else g = grade + 1;
        return ParseEnum<EItemType>(TextFormatter.Format("{0}_{1}", series, g.ToString()));
    }

    /// <summary>The crafting recipe of a graded kind: three of the kind one grade lower.</summary>
    public static List<EItemType> GetFormulaItemTypeList(EItemType kind)
    {
        var lower = GetLowerGradeItemType(kind);
        return new List<EItemType> { lower, lower, lower };
    }

    /// <summary>The series (name before the first underscore) and grade of a kind; a plain name is White.</summary>
    public static (string Series, EGrade Grade) SplitGrade(EItemType kind)
    {
        var name = kind.ToString();
        var parts = name.Split('_');
        if (parts.Length == 2 && Enum.IsDefined(typeof(EGrade), parts[1]))
            return (parts[0], Enum.Parse<EGrade>(parts[1]));
        return (parts[0], EGrade.White);
    }

    // ---- vectors, geometry and ids ----

    /// <summary>(v.x, 0, v.y), through the shared scratch vector.</summary>
    public static Vector3 ToVector3XZ(Vector2 v)
    {
        var r = new Vector3(v.X, 0f, v.Y);
        m_vScratch = r;
        return r;
    }

    /// <summary>(v.x, v.z, v.y), through the shared scratch vector.</summary>
    public static Vector3 SwapYZ(Vector3 v)
    {
        var r = new Vector3(v.X, v.Z, v.Y);
        m_vScratch = r;
        return r;
    }

    public static float SqrDistance(Vector3 a, Vector3 b) => SqrDistance(a.X, a.Y, a.Z, b.X, b.Y, b.Z);

    public static float SqrDistance(Vector3 a, float bx, float by, float bz) => SqrDistance(a.X, a.Y, a.Z, bx, by, bz);

    public static float SqrDistance(float ax, float ay, float az, Vector3 b) => SqrDistance(ax, ay, az, b.X, b.Y, b.Z);

    public static float SqrDistance(float ax, float ay, float az, float bx, float by, float bz)
    {
        float dx = ax - bx, dy = ay - by, dz = az - bz;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>Length of d × (q − p0): the distance of q from the line through p0 when d is a unit direction.</summary>
    public static float DistanceToLine(Vector3 p0, Vector3 direction, Vector3 q)
        => Vector3.Cross(direction, q - p0).Length();

    /// <summary>Blue for <see cref="ETeam.TeamA"/>, red for every other team.</summary>
    public static Vector4 GetTeamColor(ETeam team) => team == ETeam.TeamA ? new Vector4(0f, 0f, 1f, 1f) : new Vector4(1f, 0f, 0f, 1f);

    /// <summary>The next run-time unique id (20001 first after a reset).</summary>
    public static int NewUniqueId() => ++m_iUniqueId;

    /// <summary>
    /// A stable id of a unit generator from where it stands: the position rounded to whole metres, packed
    /// as 11 bits of x, 10 of y and 11 of z, so every two places with different rounded coordinates inside
    /// ±1024 m (±512 m in height) get different ids. Farther places wrap around.
    /// </summary>
    public static int GetPositionId(Vector3 p)
    {
        int x = (int)MathF.Round(p.X, MidpointRounding.AwayFromZero);
        int y = (int)MathF.Round(p.Y, MidpointRounding.AwayFromZero);
        int z = (int)MathF.Round(p.Z, MidpointRounding.AwayFromZero);
        uint ux = (uint)(x + 1024) & 0x7FFu;
        uint uy = (uint)(y + 512) & 0x3FFu;
        uint uz = (uint)(z + 1024) & 0x7FFu;
        return unchecked((int)((ux << 21) | (uy << 11) | uz));
    }

    /// <summary>
    /// The push given to a fallen character's ragdoll by a hit: r × max(attack, 40) × k, r uniform in
    /// [0.9, 1.2], k 30 on a head layer and 25 elsewhere.
    /// </summary>
    public static float GetRagdollHitForce(int hitLayer, float attack)
    {
        float r = RandomRange(0.9f, 1.2f);
        bool head = (uint)hitLayer <= 31u && (StaticInfo.HeadLayerMask & (1 << hitLayer)) != 0;
        return r * MathF.Max(attack, 40f) * (head ? 30f : 25f);
    }

    /// <summary>Clamps an angle in degrees to the arc from min to max the short way round; the result is in [0, 360).</summary>
    public static float ClampEulerAngle(float angle, float min, float max)
    {
        angle = Wrap360(angle);
        min = Wrap360(min);
        max = Wrap360(max);
        float a = IsAhead(angle, min) ? angle : min;
        return IsAhead(max, a) ? a : max;
    }

    private static float Wrap360(float v) => v - 360f * MathF.Floor(v / 360f);

    private static float H(float x) => x > 180f ? x - 180f : x;

    private static bool IsAhead(float x, float y)
    {
        bool sameSide = (x > 180f) == (y > 180f);
        return sameSide ? H(x) > H(y) : H(x) < H(y);
    }

    /// <summary>index + 1 while that is below count, else 0.</summary>
    public static int NextLoopIndex(int index, int count) => index + 1 < count ? index + 1 : 0;

    /// <summary>The mean of <paramref name="count"/> uniform draws in [min, max].</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="count"/> is below 1.</exception>
    public static float RandomAverage(float min, float max, int count)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "At least one draw is needed.");
        float sum = 0f;
        for (int i = 0; i < count; i++) sum += RandomRange(min, max);
        return sum / count;
    }

    /// <summary>A uniform float in [min, max] from the shared generator.</summary>
    public static float RandomRange(float min, float max) => min + (max - min) * SharedRandom.NextSingle();

    /// <summary>The text cut at every occurrence of the whole separator; empty parts stay.</summary>
    public static string[] SplitString(string text, string separator) => text.Split(separator, StringSplitOptions.None);

    /// <summary>The highest ladder stage whose minimum the score strictly exceeds; Bronze up to 10.</summary>
    public static ELadderStage GetLadderStage(int score)
    {
        if (score > 2430) return ELadderStage.Challenger;
        if (score > 810) return ELadderStage.Master;
        if (score > 270) return ELadderStage.Diamond;
        if (score > 90) return ELadderStage.Platinum;
        if (score > 30) return ELadderStage.Gold;
        if (score > 10) return ELadderStage.Silver;
        return ELadderStage.Bronze;
    }

    // ---- generic operations ----

    /// <summary>A fair in-place shuffle (Fisher–Yates) over the shared generator; returns the same list.</summary>
    public static List<T> Shuffle<T>(List<T> list)
    {
        var random = SharedRandom;
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            if (j != i) (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    /// <summary>The value of <typeparamref name="T"/> with exactly that name.</summary>
    /// <exception cref="ArgumentException">No value has that name.</exception>
    public static T ParseEnum<T>(string name) where T : struct, Enum
    {
        if (!TryParseEnum(name, out T value))
            throw new ArgumentException($"'{name}' is not a value of {typeof(T).Name}.", nameof(name));
        return value;
    }

    /// <summary>The value of <typeparamref name="T"/> with exactly that name, or false.</summary>
    public static bool TryParseEnum<T>(string name, out T value) where T : struct, Enum
    {
        if (!string.IsNullOrEmpty(name) && Enum.IsDefined(typeof(T), name))
        {
            value = Enum.Parse<T>(name);
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>Position of the value in the enumeration order (values as unsigned 32-bit numbers), first match.</summary>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is not an enumeration, or the value is not one of its values.</exception>
    public static int GetEnumIndex<T>(T value) where T : struct
    {
        var values = EnumOrder<T>.Values;
        var cmp = EqualityComparer<T>.Default;
        for (int i = 0; i < values.Length; i++)
            if (cmp.Equals(values[i], value)) return i;
        throw new ArgumentException($"{value} is not a value of {typeof(T).FullName}.", nameof(value));
    }

    /// <summary>The value after <paramref name="value"/> in the enumeration order; the last value returns itself.</summary>
    /// <exception cref="ArgumentException"><typeparamref name="T"/> is not an enumeration, or the value is not one of its values.</exception>
    public static T GetNextEnumValue<T>(T value) where T : struct
    {
        var values = EnumOrder<T>.Values;
        int k = GetEnumIndex(value) + 1;
        if (k >= values.Length) k = k - 1;
        return values[k];
    }

    private static class EnumOrder<T> where T : struct
    {
        // Pure data of the type, the same in every engine; a failed build is not kept, so each call reports it.
        private static readonly Lazy<T[]> s_values = new(Build, LazyThreadSafetyMode.PublicationOnly);

        public static T[] Values => s_values.Value;

        private static T[] Build()
        {
            if (!typeof(T).IsEnum)
                throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Argument {0} is not an Enum", typeof(T).FullName));
            return Enum.GetValues(typeof(T)).Cast<T>()
                .OrderBy(v => unchecked((uint)Convert.ToInt64(v, CultureInfo.InvariantCulture)))
                .ToArray();
        }
    }

    /// <summary>The object's component of kind T, added first when it has none.</summary>
    public static T GetOrAddComponent<T>(SceneObject obj) where T : Component, new()
        => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    /// <summary>"Item/{name}" for a value in <paramref name="common"/>, else "Kestrelmoor/Item/{name}".</summary>
    public static string GetItemPath<T>(ISet<T> common, T value) where T : struct, Enum
        => common.Contains(value)
            ? TextFormatter.Format("Item/{0}", value.ToString())
            : TextFormatter.Format("{0}/Item/{1}", StaticInfo.GameName, value.ToString());

    /// <summary>Exchanges the two references.</summary>
    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);

    /// <summary>The name of the field or property that the selector's body reads.</summary>
    /// <exception cref="ArgumentException">The body is not a member access.</exception>
    public static string GetMemberName<T>(Expression<Func<T>> selector)
    {
        var body = selector.Body;
        if (body is UnaryExpression { NodeType: ExpressionType.Convert } convert) body = convert.Operand;
        if (body is MemberExpression member) return member.Member.Name;
        throw new ArgumentException("The selector does not read a field or property.", nameof(selector));
    }

    /// <summary>
    /// A deep copy of a plain record through a JSON round trip of its public fields and properties, read
    /// back as the declared type only (no type names are read from the data). Null when nothing comes back.
    /// </summary>
    public static T? DeepCopy<T>(T value) where T : class
    {
        var json = JsonSerializer.Serialize(value, s_copyOptions);
        return JsonSerializer.Deserialize<T>(json, s_copyOptions);
    }
}
