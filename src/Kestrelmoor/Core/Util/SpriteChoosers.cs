namespace Kestrelmoor.Core.Util;

/// <summary>
/// The choice of an on-screen button's sprite for the player's active item: the asset kind's name list
/// wins over the item-family list, and sprite 0 is the default. The UI component on the button's image
/// holds one of these, applies the chosen sprite and shows the image only when there is a sprite.
/// </summary>
public sealed class ButtonSpriteChooser<TSprite> where TSprite : class
{
    /// <summary>Sprites; entry 0 is the default.</summary>
    public List<TSprite?> m_pSpriteList = new();
    /// <summary>Entry i selects sprite i for items of that family.</summary>
    public List<ERootItemType> m_pRootItemTypeList = new();
    /// <summary>Entry i, the name of an <see cref="EItemType"/>, selects sprite i for items whose asset kind has that name.</summary>
    public List<string> m_pAssetItemTypeList = new();

    private bool m_bEnableImage;
    private readonly Action<bool> _setImageEnabled;

    /// <param name="setImageEnabled">Enables or disables the image component (the button object stays active).</param>
    /// <param name="imageEnabled">The image's enabled state when the button is created.</param>
    public ButtonSpriteChooser(Action<bool> setImageEnabled, bool imageEnabled)
    {
        _setImageEnabled = setImageEnabled;
        m_bEnableImage = imageEnabled;
    }

    /// <summary>The cached enabled state of the image; setting a different value applies it.</summary>
    public bool EnableImage
    {
        get => m_bEnableImage;
        set
        {
            if (value == m_bEnableImage) return;
            m_bEnableImage = value;
            _setImageEnabled(value);
        }
    }

    /// <summary>The sprite for no item in hand.</summary>
    public TSprite? Choose() => SpriteAt(0);

    /// <summary>The sprite for an item of the given asset kind and family.</summary>
    public TSprite? Choose(EItemType assetItemType, ERootItemType rootItemType)
    {
        string assetName = assetItemType.ToString();
        int i = m_pAssetItemTypeList.IndexOf(assetName);
        if (i >= 0) return SpriteAt(i);
        i = m_pRootItemTypeList.IndexOf(rootItemType);
        return SpriteAt(i >= 0 ? i : 0);
    }

    /// <summary>Chooses the sprite, hands it to <paramref name="setSprite"/>, and shows the image exactly when there is one.</summary>
    public void SpriteReplace(ItemData? item, ERootItemType rootItemType, Action<TSprite?> setSprite)
    {
        var sprite = item == null ? Choose() : Choose(item.m_eAssetItemType, rootItemType);
        setSprite(sprite);
        EnableImage = sprite != null;
    }

    private TSprite? SpriteAt(int i) => i >= 0 && i < m_pSpriteList.Count ? m_pSpriteList[i] : null;
}

/// <summary>The pay-type icon of a price: the advert sprite for <see cref="ECoinType.AD"/>, the coin sprite otherwise.</summary>
public sealed class CoinTypeSpriteChooser<TSprite> where TSprite : class
{
    public TSprite? m_pCoinSprite;
    public TSprite? m_pADSprite;
    public ECoinType m_eBaseType;
    private readonly Action<TSprite?> _setSprite;

    public CoinTypeSpriteChooser(Action<TSprite?> setSprite) => _setSprite = setSprite;

    /// <summary>Nothing happens when unchanged; otherwise the kind is stored and its sprite shown.</summary>
    public ECoinType BaseType
    {
        get => m_eBaseType;
        set
        {
            if (value == m_eBaseType) return;
            m_eBaseType = value;
            _setSprite(value == ECoinType.AD ? m_pADSprite : m_pCoinSprite);
        }
    }
}
