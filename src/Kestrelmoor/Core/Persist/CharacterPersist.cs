using System.Numerics;

namespace Kestrelmoor.Core.Persist;

/// <summary>The saved state of one owned character (the player's hero or a partner) with its backpack.</summary>
public sealed class CharacterPersist
{
    /// <summary>Run-time id: 0 for the player's hero, negative for partners.</summary>
    public int m_iId;

    /// <summary>Reserved; nothing sets it.</summary>
    public bool m_bCreateInGameStart;

    public float m_fHealth;
    public float m_fStamina;

    /// <summary>Position in the level at the last match save.</summary>
    public Vector3 m_vPos;

    public int m_iLevel;
    public int m_iExp;

    /// <summary>Skill points spent on health.</summary>
    public int m_iHealthSP;

    /// <summary>Skill points spent on stamina.</summary>
    public int m_iStaminaSP;

    /// <summary>Heading in degrees about the vertical axis at the last match save.</summary>
    public float m_fRot;

    /// <summary>The backpack, in slot order.</summary>
    public List<StackItem> m_pBackPackDataList;

    public ECharacterType m_eCharacterType;

    /// <summary>A new record: health and stamina from the kind's table record, level and experience 0.</summary>
    public CharacterPersist(int id, ECharacterType type, List<StackItem> backpack)
    {
        m_iId = id;
        m_eCharacterType = type;
        m_pBackPackDataList = backpack;
        var data = StaticInfo.Instance.GetCharacterData(type);
        if (data != null)
        {
            m_fHealth = data.m_fHealth;
            m_fStamina = data.m_fStamina;
        }
        m_iLevel = 0;
        m_iExp = 0;
    }

    /// <summary>A record read back from the save text; every value is set by the reader.</summary>
    internal CharacterPersist()
    {
        m_pBackPackDataList = new List<StackItem>();
    }

    /// <summary>A list of <paramref name="count"/> empty slots with indices 0, 1, ...</summary>
    public static List<StackItem> EmptyBackPack(int count)
    {
        var list = new List<StackItem>(Math.Max(0, count));
        for (int i = 0; i < count; i++) list.Add(new StackItem(i));
        return list;
    }
}
