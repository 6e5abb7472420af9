namespace Kestrelmoor.Core.Profile;

/// <summary>Advert-unlock record of one level or weapon: adverts required and adverts watched so far.</summary>
public sealed class ADUnLock
{
    /// <summary>Adverts required to unlock.</summary>
    public int m_iADUnlockCount;

    /// <summary>Adverts watched.</summary>
    public int m_iADCurrentCount;

    /// <summary>An empty record; used when a stored record is read back.</summary>
    public ADUnLock()
    {
    }

    public ADUnLock(int iADUnlockCount, int iADCurrentCount)
    {
        m_iADUnlockCount = iADUnlockCount;
        m_iADCurrentCount = iADCurrentCount;
    }
}
