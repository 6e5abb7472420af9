using Kestrelmoor.Platform;

namespace Kestrelmoor.Assets.Items;

/// <summary>
/// Registers an object template for every kind of the item table (at the kind's resource path) and the
/// treasure box ("Common/TreasureBox"). Each template is the kind's rig with the item class of its kind:
/// bags, shields and other wearables, the medicine kinds, and for weapons and ammunition the class that
/// the weapon subsystem names (the plain item until it does).
/// </summary>
public static class ItemTemplates
{
    /// <summary>The component class of a weapon or ammunition kind; set by the subsystem that owns weapons.</summary>
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class ItemTemplatesRun
    {
        public static ItemTemplatesRun Of => GameState.Current.Get<ItemTemplatesRun>();
        public Func<SceneObject, ItemData, Item>? WeaponClass;
    }

    public static Func<SceneObject, ItemData, Item>? WeaponClass { get => ItemTemplatesRun.Of.WeaponClass; set => ItemTemplatesRun.Of.WeaponClass = value; }

    /// <summary>Every kind that the item table holds: the grades of each model family, the arm guards of every series, the arrows.</summary>
    public static IEnumerable<EItemType> Kinds()
    {
        var families = ItemModels.Families.Concat(new[] { EItemType.BronzeArm, EItemType.SkeletonArm });
        foreach (var family in families)
        {
            if (family == EItemType.AmmoArrow)
            {
                yield return family;
                continue;
            }
            for (int g = 0; g < 7; g++) yield return GameUtility.GetGradeItemType(family, g);
        }
    }

    public static void Register(Engine engine)
    {
        // Inventory cells and quick-slot buttons ask the resource cache for icons; the studio paints them.
        ItemIcons.InstallIconSource();
        foreach (var type in Kinds())
        {
            var kind = type;
            engine.Templates.Register(AssetPathTool.GetItemTypePath(kind), root => Build(root, kind));
        }
        engine.Templates.Register(TreasureBox.TemplatePath, BuildTreasureBox);
    }

    /// <summary>Builds the item object of a kind under <paramref name="root"/>.</summary>
    public static Item? Build(SceneObject root, EItemType type)
    {
        // Built when first made, so the table of the running game is there; without one the plain item stands in.
        var data = StaticInfo.Instance.GetItemData(type);
        root.Name = type.ToString();
        if (data == null) return root.AddComponent<Item>();
        var rig = ItemRigs.BuildInto(root, type);
        var item = AddClass(root, data);
        if (rig == null) return item;
        item.m_pModel = rig.Model;
        item.m_pCollider = rig.Collider;
        item.m_pRigidbody = rig.Rigidbody;
        item.m_pRightIkPos = rig.RightIk;
        item.m_pLeftIkPos = rig.LeftIk;
        item.m_pAim = rig.Aim;
        item.m_vPosOffset = rig.Asset.PosOffset;
        item.m_vRotOffset = rig.Asset.RotOffset;
        item.m_bLeft = rig.Asset.Carry == EItemCarry.LeftHand;
        item.m_eAimType = rig.Asset.Carry == EItemCarry.LeftHand ? EAimType.Item : EAimType.None;
        item.m_bFullBodyAnimation = data.m_eRootItemType == ERootItemType.Melee;
        item.m_bStrafe = rig.Asset.Carry == EItemCarry.LeftHand;
        var source = root.AddComponent<AudioSource>();
        source.SpatialBlend = 0.7f;
        item.m_pAudioSourceList.Add(source);
        item.m_pSkillAAudioClipArray = data.m_eRootItemType switch
        {
            ERootItemType.Melee => Clips(SoundBank.SwordSwing),
            ERootItemType.Primary when rig.Asset.Carry == EItemCarry.LeftHand => Clips(SoundBank.BowRelease),
            _ => null,
        };
        if (item is Shield shield) shield.m_pBeBlockAudioClipArray = Clips(SoundBank.SwordHit);
        return item;
    }

    private static AudioClip[]? Clips(string name) => SoundBank.Get(name) is { } clip ? new[] { clip } : null;

    private static Item AddClass(SceneObject root, ItemData data)
    {
        switch (data.m_eEquipType)
        {
            case EEquipType.Bag: return root.AddComponent<BagItem>();
            case EEquipType.Shield: return root.AddComponent<Shield>();
            case EEquipType.None: break;
            default: return root.AddComponent<EquipItem>();
        }
        if (data.m_eRootItemType == ERootItemType.Medicine || data.m_eBuffType != EBuffType.None)
        {
            return MedicineEffect.KindOf(data) switch
            {
                EMedicineKind.Medkit => root.AddComponent<Medkit>(),
                EMedicineKind.Bandage => root.AddComponent<Bandage>(),
                EMedicineKind.Syringe => root.AddComponent<Syringe>(),
                EMedicineKind.PainKiller => root.AddComponent<PainKiller>(),
                _ => root.AddComponent<Food>(),
            };
        }
        return WeaponClass?.Invoke(root, data) ?? root.AddComponent<Item>();
    }

    private static void BuildTreasureBox(SceneObject root)
    {
        var collider = ItemRigs.BuildTreasureBox(root);
        var box = root.AddComponent<TreasureBox>();
        box.m_pCollider = collider;
        box.m_pModel = root.Transform.Find("Model")?.SceneObject;
    }
}
