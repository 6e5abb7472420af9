namespace Kestrelmoor.Services.Ads;

/// <summary>What a rewarded advert grants.</summary>
public enum ERewardType
{
    None = 0,
    TrialCharacter = 1,
    NewItem = 2,
    UnLockLevel = 3,
    Coin = 4,
    ProtectItem = 5,
    InfiniteAmmo = 6,
    GetHero = 7,
    DoubleDailySign = 8,
    /// <summary>One watched advert towards unlocking the weapon shown in the weapon depot.</summary>
    WeaponDepot = 9,
}
