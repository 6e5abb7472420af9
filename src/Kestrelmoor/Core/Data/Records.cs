using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrelmoor.Core.Data;

/// <summary>
/// Stat record of one character kind. The tables keep one per kind as a shared template that nothing
/// writes after start-up; a character keeps a second one of its own for its current values.
/// </summary>
public sealed class CharacterData
{
    public ECharacterType m_eCharacterType;

    // Default items per item slot letter, Z down to O; a hero's signature weapon is in the X list.
    public List<EItemType>? m_pItemZList;
    public List<EItemType>? m_pItemYList;
    public List<EItemType>? m_pItemXList;
    public List<EItemType>? m_pItemWList;
    public List<EItemType>? m_pItemVList;
    public List<EItemType>? m_pItemUList;
    public List<EItemType>? m_pItemTList;
    public List<EItemType>? m_pItemSList;
    public List<EItemType>? m_pItemRList;
    public List<EItemType>? m_pItemQList;
    public List<EItemType>? m_pItemPList;
    public List<EItemType>? m_pItemOList;

    /// <summary>Localised display name; absent for kinds that have none.</summary>
    public string? m_sName;
    public string? m_sDescription;
    public float m_fSpeed;
    public float m_fAcceleration;
    /// <summary>Radius of the movement body.</summary>
    public float m_fRadius;
    /// <summary>Height of the movement body (its centre is at half height).</summary>
    public float m_fHeight;
    public float m_fJumpForce;
    /// <summary>Maximum stamina in a table record, current stamina in a current record.</summary>
    public float m_fStamina;
    /// <summary>Maximum health in a table record, current health in a current record.</summary>
    public float m_fHealth;
    public float m_fAttack;
    /// <summary>Turning speed in degrees per second.</summary>
    public float m_fAngleSpeed;
    /// <summary>Navigation avoidance priority, subtracted from the agent's base priority.</summary>
    public int m_iPriority;
    public float m_fDiveForce;
    public float m_fMass;
    public EGrade m_eGrade;
    public int m_iThreat;
    public int m_iBackPackCount;
    /// <summary>Kind whose template and icon the character uses.</summary>
    public ECharacterType m_eAssetCharacterType;
    /// <summary>Price in the hero shop.</summary>
    public int m_iPrice;
    public Dictionary<ESkillGroup, ComplexParam>? m_pComplexParamDict;
    public List<string>? m_pTalkList;
    public List<ShopItemData>? m_pShopItemDataList;
    public List<ItemWeight>? m_pItemWeightList;
    public List<EItemType>? m_pDropItemTypeList;
    public List<EItemType>? m_pWorkTableItemTypeList;
    public int m_iDropCount;
    public float m_fKnockdownRate;
    public float m_fStiffRate;
    public int m_iLevel;
    public int m_iExp;
    public int m_iHealthSP;
    public int m_iStaminaSP;
    public Dictionary<ESkillGroup, Magic>? m_pMagicDict;
    /// <summary>Share of dealt damage that heals the attacker; 0 for none.</summary>
    public float m_fSuckBlood;

    public CharacterData()
    {
    }

    /// <param name="bInitItemList">When true the twelve item lists are created empty.</param>
    public CharacterData(bool bInitItemList)
    {
        if (!bInitItemList) return;
        m_pItemZList = new List<EItemType>();
        m_pItemYList = new List<EItemType>();
        m_pItemXList = new List<EItemType>();
        m_pItemWList = new List<EItemType>();
        m_pItemVList = new List<EItemType>();
        m_pItemUList = new List<EItemType>();
        m_pItemTList = new List<EItemType>();
        m_pItemSList = new List<EItemType>();
        m_pItemRList = new List<EItemType>();
        m_pItemQList = new List<EItemType>();
        m_pItemPList = new List<EItemType>();
        m_pItemOList = new List<EItemType>();
    }

    /// <summary>Health; a value at or below 0 is stored as 0.</summary>
    public float Health
    {
        get => m_fHealth;
        set => m_fHealth = value <= 0f ? 0f : value;
    }

    public float Attack
    {
        get => m_fAttack;
        set => m_fAttack = value;
    }

    public float Acceleration
    {
        get => m_fAcceleration;
        set => m_fAcceleration = value;
    }
}

/// <summary>Data record of one item kind.</summary>
public sealed class ItemData
{
    public EItemType m_eItemType;
    public string? m_sName;
    /// <summary>1 on weapons; extra maximum health of equipment; the healing value of medicines.</summary>
    public float m_fHealth;
    /// <summary>Endurance of a new item; 0 for kinds without endurance.</summary>
    public int m_iEndure;
    public int m_iMagAmmo;
    public int m_iTotalAmmo;
    /// <summary>Damage of a weapon; additional attack of equipment.</summary>
    public float m_fAttack;
    /// <summary>Attack rate value shown as attack or fire speed.</summary>
    public float m_fFrequency;
    /// <summary>Projectile speed of bows and staffs; move-speed change of equipment (negative slows).</summary>
    public float m_fBoltFlySpeed;
    public float m_fReloadTime;
    public float m_fRecoilY;
    public float m_fRecoilZ;
    public int m_iBulletCount;
    public float m_fBulletScatter;
    /// <summary>Camera field of view while aiming with the item.</summary>
    public float m_fFieldOfView;
    public int m_iPrice;
    public string? m_sDescription;
    public ERootItemType m_eRootItemType;
    public ETrunkItemType m_eTrunkItemType;
    public int m_iStackLimit;
    /// <summary>Ammunition kind the item consumes; <see cref="EItemType.None"/> for none.</summary>
    public EItemType m_eConsumeItemType;
    public int m_iPickUpCount;
    public EEquipType m_eEquipType;
    public EGrade m_eGrade;
    /// <summary>Kind whose template and icon the item uses.</summary>
    public EItemType m_eAssetItemType;
    /// <summary>Subtracted from the damage factor of the slot's body region while worn.</summary>
    public float m_fArmor;
    public float m_fParam0;
    public int m_iParam0;
    public EBuffType m_eBuffType;
    /// <summary>Backpack slots that a bag adds.</summary>
    public int m_iSpace;
    public float m_fParam1;
    public float m_fParam2;
    /// <summary>Items of the kind created in advance in a match's pool.</summary>
    public int m_iPreCreateCount;
    public Dictionary<ESkillGroup, ComplexParam>? m_pComplexParamDict;
    /// <summary>Crafting materials, one entry per unit needed; absent for kinds that cannot be made.</summary>
    public List<EItemType>? m_pFormulaItemTypeList;
    public float m_fKnockdown;
    /// <summary>Chance (0..1) that a hit makes a living target stiff.</summary>
    public float m_fStiff;
    public EItemType m_eSubType;
    /// <summary>Number of attack slots whose key is 7 or less: the attack variants a melee weapon chooses among.</summary>
    public int m_iDirectionCount;
}

/// <summary>Attack parameters of one slot.</summary>
public sealed class ComplexParam
{
    public string? m_sName;
    /// <summary>Forces applied to the attacker during the attack, in list order; created by the first force.</summary>
    public List<ForceParam>? m_pForceParamList;
    /// <summary>Seconds the attacker's movement body stays physics-driven after the forces start.</summary>
    public float m_fActiveCharacterControllerTime;
    public EBodyPart m_eBodyPart;
    /// <summary>Size of the hit cast; zero means the item's own size.</summary>
    public Vector3 m_vPhysicalSize;
    public float m_fAttackRate;
    public float m_fStamina;
    public float m_fLoseControlTime;
    public float m_fAnimationSpeed;
    public float m_fKnockdownRate;
    public float m_fStiffRate;

    /// <summary>For reading a stored copy: defaults, no owner.</summary>
    [JsonConstructor]
    private ComplexParam()
    {
        m_fActiveCharacterControllerTime = 4f;
        m_eBodyPart = EBodyPart.None;
        m_vPhysicalSize = Vector3.Zero;
        m_fAttackRate = 1f;
        m_fStamina = 1f;
        m_fLoseControlTime = 0f;
        m_fAnimationSpeed = 1f;
        m_fKnockdownRate = 1f;
        m_fStiffRate = 1f;
    }

    /// <summary>Adds a new slot with default values to the item under <paramref name="group"/>.</summary>
    /// <exception cref="ArgumentException">The item already holds the group.</exception>
    public ComplexParam(ItemData owner, ESkillGroup group) : this()
    {
        owner.m_pComplexParamDict ??= new Dictionary<ESkillGroup, ComplexParam>();
        owner.m_pComplexParamDict.Add(group, this);
        if ((uint)group <= 7u) owner.m_iDirectionCount++;
    }

    /// <summary>Adds a new slot with default values to the character under <paramref name="group"/>.</summary>
    /// <exception cref="ArgumentException">The character already holds the group.</exception>
    public ComplexParam(CharacterData owner, ESkillGroup group) : this()
    {
        owner.m_pComplexParamDict ??= new Dictionary<ESkillGroup, ComplexParam>();
        owner.m_pComplexParamDict.Add(group, this);
    }
}

/// <summary>One force of an attack.</summary>
public sealed class ForceParam
{
    /// <summary>Seconds after the attack starts before the force applies; negative is due at the first check.</summary>
    public float m_fDelay;
    public Vector3 m_vForceDir;
    public EForceType m_eForceType;

    /// <summary>For reading a stored copy: no owner.</summary>
    [JsonConstructor]
    private ForceParam()
    {
        m_fDelay = -1f;
    }

    /// <summary>Appends a new force to <paramref name="owner"/>'s list.</summary>
    public ForceParam(ComplexParam owner)
    {
        m_fDelay = -1f;
        owner.m_pForceParamList ??= new List<ForceParam>();
        owner.m_pForceParamList.Add(this);
    }
}

/// <summary>One skill of a character kind, or a role's current record of it.</summary>
public sealed class Magic
{
    public string? m_sName;
    /// <summary>Cool-down in a table record; in a role's current record the game time the skill is ready again.</summary>
    public float m_fCD;
    /// <summary>Position of the skill, 0 for the first.</summary>
    public int m_iIndex;
    /// <summary>Most live skill units at a time; 0 for no limit.</summary>
    public int m_iCount;
    public ESkillGroup m_eMagic;
    /// <summary>Pooled units that the skill has cast and that still live.</summary>
    public List<object>? m_pMagicUnitList;
    public string? m_sDescription;

    /// <summary>For reading a stored copy: no owner.</summary>
    [JsonConstructor]
    private Magic()
    {
    }

    /// <summary>A table record, added to <paramref name="owner"/>'s skills under <paramref name="magic"/>.</summary>
    public Magic(CharacterData owner, ESkillGroup magic, string description, float cd, int count)
    {
        owner.m_pMagicDict ??= new Dictionary<ESkillGroup, Magic>();
        m_iIndex = owner.m_pMagicDict.Count;
        owner.m_pMagicDict.Add(magic, this);
        m_iCount = count;
        m_eMagic = magic;
        m_fCD = cd;
        m_sDescription = description;
    }

    /// <summary>A role's current record of a skill.</summary>
    public Magic(ESkillGroup magic, float cd, int index)
    {
        m_eMagic = magic;
        m_fCD = cd;
        m_iIndex = index;
        m_pMagicUnitList = new List<object>();
    }
}

/// <summary>Data of one vehicle kind; a vehicle keeps its own current copy.</summary>
public sealed class VehicleData
{
    public EVehicleType m_eVehicleType;
    public string? m_sName;
    public float m_fHealth;
    public float m_fSpeed;

    /// <summary>Health; a value at or below 0 is stored as 0.</summary>
    public float Health
    {
        get => m_fHealth;
        set => m_fHealth = value <= 0f ? 0f : value;
    }
}

/// <summary>The configuration text of the configuration gate.</summary>
public sealed class Config
{
    /// <summary>Page opened when the user accepts the update dialog.</summary>
    public string m_sDownloadURL = "";
    /// <summary>A build whose own version number is below it is asked to update.</summary>
    public int m_iVersion;
    /// <summary>Shows or hides the advert objects.</summary>
    public bool m_bShowAD = true;
    /// <summary>Carried in the text; nothing reads it.</summary>
    public int m_iFullScreenPostpone;

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

    /// <summary>
    /// Reads a configuration text. Members missing from the text keep their defaults; a text that is
    /// absent, not JSON, or not an object gives a record with all defaults.
    /// </summary>
    public static Config Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new Config();
        try
        {
            var c = JsonSerializer.Deserialize<Config>(json, s_json);
            if (c == null) return new Config();
            c.m_sDownloadURL ??= "";
            return c;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            return new Config();
        }
    }
}

/// <summary>One shop offer of a character's stock.</summary>
public sealed partial class ShopItemData
{
    /// <summary>Random source of the offer's draws.</summary>
    public Random? m_pRandom;
    /// <summary>Name of the offered <see cref="EItemType"/>.</summary>
    public string? m_sItemType;
    public int m_iMaxCount;
    public int m_iCurrentCount;
    /// <summary>Chance of the offer staying in a restocked list.</summary>
    public float m_fRate;
}

/// <summary>One weighted item choice.</summary>
public sealed partial class ItemWeight
{
    /// <summary>Name of the item kind.</summary>
    public string? m_sItemType;
    public EItemType m_eItemType;
    public int m_iWeight;
    public int m_iWidth;
}
