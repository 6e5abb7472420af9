using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Hud;

/// <summary>
/// An on-screen button's image that follows the player's active item: entry i of the asset-name list or
/// of the item-family list selects sprite i (the asset name wins), sprite 0 is the default and the image
/// is shown only while it has a sprite. It registers with the match of its scene when it is created, and
/// the player's role asks every registered one to follow each switch of the item in hand.
/// </summary>
public sealed class ButtonSprite : Component
{
    /// <summary>Sprites; entry 0 is the default (nothing in hand).</summary>
    public readonly List<Sprite?> m_pSpriteList = new();
    /// <summary>Entry i selects sprite i for items of that family.</summary>
    public readonly List<ERootItemType> m_pRootItemTypeList = new();
    /// <summary>Entry i, the name of an <see cref="EItemType"/>, selects sprite i for items whose asset kind has that name.</summary>
    public readonly List<string> m_pAssetItemTypeList = new();
    public Image? m_pImage;

    private ButtonSpriteChooser<Sprite>? m_pChooser;
    private Match? m_pMatch;

    /// <summary>The cached enabled state of the image.</summary>
    public bool m_bEnableImage => Chooser.EnableImage;

    private ButtonSpriteChooser<Sprite> Chooser => m_pChooser ??= NewChooser();

    protected override void Awake()
    {
        m_pImage = GetComponent<Image>();
        m_pChooser = NewChooser();
        m_pMatch = Match.Instance;
        if (m_pMatch == null)
        {
            Log.Warning($"The button image '{SceneObject.Name}' is in a scene without a match; it will not follow the item in hand.");
            return;
        }
        if (!m_pMatch.m_pButtonSpriteList.Contains(this)) m_pMatch.m_pButtonSpriteList.Add(this);
    }

    protected override void OnDestroy() => m_pMatch?.m_pButtonSpriteList.Remove(this);

    private ButtonSpriteChooser<Sprite> NewChooser()
    {
        var chooser = new ButtonSpriteChooser<Sprite>(enabled => { if (m_pImage != null) m_pImage.Enabled = enabled; }, m_pImage?.Enabled ?? false);
        chooser.m_pSpriteList = m_pSpriteList;
        chooser.m_pRootItemTypeList = m_pRootItemTypeList;
        chooser.m_pAssetItemTypeList = m_pAssetItemTypeList;
        return chooser;
    }

    /// <summary>Shows or hides the image, touching it only on a change.</summary>
    public bool EnableImage { set => Chooser.EnableImage = value; }

    /// <summary>The sprite shown now.</summary>
    public Sprite? CurrentSprite => m_pImage?.Sprite;

    /// <summary>Picks the sprite for the item in hand (none: the default sprite) and shows the image exactly when there is one.</summary>
    public void SpriteReplace(Item? item)
    {
        var data = item == null ? null : item.m_pInitialData ?? new ItemData { m_eAssetItemType = item.m_eItemType };
        Chooser.SpriteReplace(data, item?.m_eRootItemType ?? ERootItemType.None, s => { if (m_pImage != null) m_pImage.Sprite = s; });
    }

    /// <summary>Every registered button image of the running match follows <paramref name="item"/>.</summary>
    public static void ReplaceAll(Item? item)
    {
        var list = Match.Instance?.m_pButtonSpriteList;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i].SpriteReplace(item);
    }
}

/// <summary>
/// The attack button's pictures, painted once per HUD in white (the image's colour tints them): a fist with
/// nothing in hand, a sword for close-combat weapons, a bow, a staff for the mages' staffs and a cross for
/// medicines.
/// </summary>
public static class AttackButtonSprites
{
    /// <summary>Side of each picture in pixels.</summary>
    public const int Size = 96;

    /// <summary>Fills a button image's lists: sprite i is chosen by asset name i, else by family i.</summary>
    public static void Fill(ButtonSprite button)
    {
        Add(button, Paint("Fist", Fist), ERootItemType.None, string.Empty);
        Add(button, Paint("Sword", Sword), ERootItemType.Melee, string.Empty);
        Add(button, Paint("Bow", Bow), ERootItemType.Primary, nameof(EItemType.Bow));
        var staff = Paint("Staff", Staff);
        Add(button, staff, ERootItemType.None, nameof(EItemType.SkeletonMageStaff));
        Add(button, staff, ERootItemType.None, nameof(EItemType.UndeadStaff));
        Add(button, Paint("Medicine", Cross), ERootItemType.Medicine, string.Empty);
    }

    private static void Add(ButtonSprite button, Sprite sprite, ERootItemType root, string asset)
    {
        button.m_pSpriteList.Add(sprite);
        button.m_pRootItemTypeList.Add(root);
        button.m_pAssetItemTypeList.Add(asset);
    }

    /// <summary>Paints a glyph given as a signed distance (in picture units, 0..1 across) with a soft one-pixel edge.</summary>
    private static Sprite Paint(string name, Func<Vector2, float> distance)
    {
        var texture = Texture.FromFunction(Size, Size, (u, v) =>
        {
            float d = distance(new Vector2(u, v));
            float a = Math.Clamp(0.5f - d * Size, 0f, 1f);
            return new Color(1f, 1f, 1f, a);
        });
        return new Sprite(texture, null, name);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    private static float Circle(Vector2 p, Vector2 c, float radius) => Vector2.Distance(p, c) - radius;

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>An arc of a ring: centre, radius, half thickness, from one angle to another (degrees, 0 = right, clockwise on screen).</summary>
    private static float Arc(Vector2 p, Vector2 c, float radius, float half, float from, float to)
    {
        var d = p - c;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        if (angle < from) angle += 360f;
        if (angle >= from && angle <= to) return MathF.Abs(d.Length() - radius) - half;
        Vector2 End(float deg) => c + new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f)) * radius;
        return MathF.Min(Vector2.Distance(p, End(from)), Vector2.Distance(p, End(to))) - half;
    }

    private static float Fist(Vector2 p)
    {
        float d = Box(p, new Vector2(0.5f, 0.58f), new Vector2(0.2f, 0.17f), 0.06f);
        for (int i = 0; i < 4; i++) d = MathF.Min(d, Circle(p, new Vector2(0.35f + i * 0.1f, 0.38f), 0.065f));
        d = MathF.Min(d, Segment(p, new Vector2(0.3f, 0.55f), new Vector2(0.46f, 0.5f), 0.06f));
        // The cuff below the fist.
        return MathF.Min(d, Box(p, new Vector2(0.5f, 0.84f), new Vector2(0.14f, 0.05f), 0.02f));
    }

    private static float Sword(Vector2 p)
    {
        var tip = new Vector2(0.8f, 0.2f);
        var guard = new Vector2(0.36f, 0.64f);
        float blade = Segment(p, tip, guard, 0.045f);
        float cross = Segment(p, new Vector2(0.26f, 0.54f), new Vector2(0.46f, 0.74f), 0.04f);
        float grip = Segment(p, guard, new Vector2(0.24f, 0.76f), 0.035f);
        float pommel = Circle(p, new Vector2(0.21f, 0.79f), 0.055f);
        return MathF.Min(MathF.Min(blade, cross), MathF.Min(grip, pommel));
    }

    private static float Bow(Vector2 p)
    {
        // The limbs bend to the left of the string; an arrow lies across them, its head to the left.
        float limbs = Arc(p, new Vector2(0.78f, 0.5f), 0.44f, 0.035f, 125f, 235f);
        var top = new Vector2(0.78f, 0.5f) + new Vector2(MathF.Cos(125f * MathF.PI / 180f), MathF.Sin(125f * MathF.PI / 180f)) * 0.44f;
        var bottom = new Vector2(top.X, 1f - top.Y);
        float bowString = Segment(p, top, bottom, 0.012f);
        float shaft = Segment(p, new Vector2(0.18f, 0.5f), new Vector2(0.86f, 0.5f), 0.018f);
        float head = MathF.Min(Segment(p, new Vector2(0.14f, 0.5f), new Vector2(0.24f, 0.42f), 0.022f),
            Segment(p, new Vector2(0.14f, 0.5f), new Vector2(0.24f, 0.58f), 0.022f));
        float fletch = MathF.Min(Segment(p, new Vector2(0.82f, 0.5f), new Vector2(0.9f, 0.43f), 0.016f),
            Segment(p, new Vector2(0.82f, 0.5f), new Vector2(0.9f, 0.57f), 0.016f));
        return MathF.Min(MathF.Min(limbs, bowString), MathF.Min(MathF.Min(shaft, head), fletch));
    }

    private static float Staff(Vector2 p)
    {
        float shaft = Segment(p, new Vector2(0.34f, 0.86f), new Vector2(0.6f, 0.34f), 0.035f);
        float orb = Circle(p, new Vector2(0.66f, 0.24f), 0.1f);
        float ring = Arc(p, new Vector2(0.66f, 0.24f), 0.16f, 0.018f, 0f, 359.9f);
        return MathF.Min(shaft, MathF.Min(orb, ring));
    }

    private static float Cross(Vector2 p)
        => MathF.Min(Box(p, new Vector2(0.5f, 0.5f), new Vector2(0.28f, 0.1f), 0.03f), Box(p, new Vector2(0.5f, 0.5f), new Vector2(0.1f, 0.28f), 0.03f));
}
