/*
 * Turns HUD state into visibility, fill amounts and a label colour on scene objects. Getters
 * answer from cached fields and never ask the engine, so a change made directly on an object goes
 * unnoticed here. The on/off setters end in Show or ShowButtonAndText, which tolerate a missing
 * control. The magic cool-downs share two arrays, indexed 0 to 3 for AA to AD; their fills and the
 * two over-health fills also decide whether the image shows, while the reload ticker keeps fill
 * and visibility apart. The cache is written even when the control is null, so controls need to be
 * bound before their state is set.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Hud;

// The HUD's setters: each compares with its cached value and touches the engine object only on a change.
public sealed partial class InGamePanel
{
    /// <summary>
    /// Switches the button's object and its label's object separately, so the label follows even
    /// where it is not a child of the button. A null button or label is skipped.
    /// </summary>
    private static void ShowButtonAndText(SmartButton? button, bool value)
    {
        if (button == null) return;
        button.SceneObject.SetActive(value);
        button.m_pText?.SceneObject.SetActive(value);
    }

    private static void Show(SceneObject? go, bool value) => go?.SetActive(value);

    public bool ActiveButtonTextZGo
    {
        get => m_bActiveButtonTextZGo;
        // The first write reaches the button only if it differs from the field's starting value,
        // so the object's initial visibility has to agree with that value. The same holds for the
        // other cached setters.
        set { if (m_bActiveButtonTextZGo == value) return; m_bActiveButtonTextZGo = value; ShowButtonAndText(m_pButtonZ, value); }
    }

    public bool ActiveButtonTextYGo
    {
        get => m_bActiveButtonTextYGo;
        set { if (m_bActiveButtonTextYGo == value) return; m_bActiveButtonTextYGo = value; ShowButtonAndText(m_pButtonY, value); }
    }

    public bool ActiveButtonTextXGo
    {
        get => m_bActiveButtonTextXGo;
        set { if (m_bActiveButtonTextXGo == value) return; m_bActiveButtonTextXGo = value; ShowButtonAndText(m_pButtonX, value); }
    }

    public bool ActiveButtonTextWGo
    {
        get => m_bActiveButtonTextWGo;
        set { if (m_bActiveButtonTextWGo == value) return; m_bActiveButtonTextWGo = value; ShowButtonAndText(m_pButtonW, value); }
    }

    public bool ActiveButtonTextVGo
    {
        get => m_bActiveButtonTextVGo;
        set { if (m_bActiveButtonTextVGo == value) return; m_bActiveButtonTextVGo = value; ShowButtonAndText(m_pButtonV, value); }
    }

    public bool ActiveButtonTextUGo
    {
        get => m_bActiveButtonTextUGo;
        set { if (m_bActiveButtonTextUGo == value) return; m_bActiveButtonTextUGo = value; ShowButtonAndText(m_pButtonU, value); }
    }

    public bool ActiveButtonTextTGo
    {
        get => m_bActiveButtonTextTGo;
        set { if (m_bActiveButtonTextTGo == value) return; m_bActiveButtonTextTGo = value; ShowButtonAndText(m_pButtonT, value); }
    }

    public bool ActiveButtonC
    {
        get => m_bActiveButtonC;
        // From here on the setters switch only the button's own object and leave its label's
        // object alone, unlike the button-and-text setters above.
        set { if (m_bActiveButtonC == value) return; m_bActiveButtonC = value; Show(m_pButtonC?.SceneObject, value); }
    }

    public bool ActiveButtonH
    {
        get => m_bActiveButtonH;
        set { if (m_bActiveButtonH == value) return; m_bActiveButtonH = value; Show(m_pButtonH?.SceneObject, value); }
    }

    public bool ActiveButtonAA
    {
        get => m_bActiveButtonAA;
        set { if (m_bActiveButtonAA == value) return; m_bActiveButtonAA = value; Show(m_pButtonAA?.SceneObject, value); }
    }

    public bool ActiveButtonAB
    {
        get => m_bActiveButtonAB;
        set { if (m_bActiveButtonAB == value) return; m_bActiveButtonAB = value; Show(m_pButtonAB?.SceneObject, value); }
    }

    public bool ActiveButtonAC
    {
        get => m_bActiveButtonAC;
        set { if (m_bActiveButtonAC == value) return; m_bActiveButtonAC = value; Show(m_pButtonAC?.SceneObject, value); }
    }

    public bool ActiveButtonAD
    {
        get => m_bActiveButtonAD;
        set { if (m_bActiveButtonAD == value) return; m_bActiveButtonAD = value; Show(m_pButtonAD?.SceneObject, value); }
    }

    public bool ActiveAimCrosshair
    {
        get => m_bActiveAimCrosshair;
        set { if (m_bActiveAimCrosshair == value) return; m_bActiveAimCrosshair = value; Show(m_pAimCrosshair, value); }
    }

    public bool ActiveNormalCrosshair
    {
        get => m_bActiveNormalCrosshair;
        set { if (m_bActiveNormalCrosshair == value) return; m_bActiveNormalCrosshair = value; Show(m_pNormalCrosshair, value); }
    }

    public bool ActiveQuestTextGo
    {
        get => m_bActiveQuestTextGo;
        set { if (m_bActiveQuestTextGo == value) return; m_bActiveQuestTextGo = value; Show(m_pQuestGo, value); }
    }

    public bool ActiveQuestMark
    {
        get => m_bActiveQuestMark;
        set { if (m_bActiveQuestMark == value) return; m_bActiveQuestMark = value; Show(m_pQuestMarkGo, value); }
    }

    public bool ActiveReloadTickerImage
    {
        get => m_bActiveReloadTickerImage;
        set { if (m_bActiveReloadTickerImage == value) return; m_bActiveReloadTickerImage = value; Show(m_pReloadTickerImage?.SceneObject, value); }
    }

    public bool ActiveOverHealthBarImage1
    {
        get => m_bActiveOverHealthBarImage1;
        // Also written by FillAmountOverHealthBarImage1, so a value set here lasts only until the
        // fill next changes.
        set { if (m_bActiveOverHealthBarImage1 == value) return; m_bActiveOverHealthBarImage1 = value; Show(m_pOverHealthBarImage1?.SceneObject, value); }
    }

    public bool ActiveOverHealthBarImage2
    {
        get => m_bActiveOverHealthBarImage2;
        set { if (m_bActiveOverHealthBarImage2 == value) return; m_bActiveOverHealthBarImage2 = value; Show(m_pOverHealthBarImage2?.SceneObject, value); }
    }

    public bool ActiveMagicAACDImage
    {
        get => m_pActiveMagicCD[0];
        // Shares slot 0 with FillAmountMagicAACDImage, whose next change of fill decides the
        // visibility again.
        set => SetMagicShown(0, value);
    }

    public float FillAmountMagicAACDImage
    {
        get => m_pFillMagicCD[0];
        set => SetMagicFill(0, value);
    }

    public bool ActiveMagicABCDImage
    {
        get => m_pActiveMagicCD[1];
        set => SetMagicShown(1, value);
    }

    public float FillAmountMagicABCDImage
    {
        get => m_pFillMagicCD[1];
        set => SetMagicFill(1, value);
    }

    public bool ActiveMagicACCDImage
    {
        get => m_pActiveMagicCD[2];
        set => SetMagicShown(2, value);
    }

    public float FillAmountMagicACCDImage
    {
        get => m_pFillMagicCD[2];
        set => SetMagicFill(2, value);
    }

    public bool ActiveMagicADCDImage
    {
        get => m_pActiveMagicCD[3];
        set => SetMagicShown(3, value);
    }

    public float FillAmountMagicADCDImage
    {
        get => m_pFillMagicCD[3];
        set => SetMagicFill(3, value);
    }

    /// <summary>
    /// Maps the slot shared by both cool-down arrays to its image. An index outside 0 to 3 gives
    /// null, but the setters read their array first, so this null does not guard them against a bad
    /// index.
    /// </summary>
    private Image? MagicImage(int index) => index switch
    {
        0 => m_pMagicAACDImage, 1 => m_pMagicABCDImage, 2 => m_pMagicACCDImage, 3 => m_pMagicADCDImage, _ => null,
    };

    private void SetMagicShown(int index, bool value)
    {
        // Has its own comparison because SetMagicFill calls it on each change of fill. With fills
        // 0, 1, 0.5, 0 the object is switched on at 1, left alone at 0.5 and switched off at 0.
        if (m_pActiveMagicCD[index] == value) return;
        m_pActiveMagicCD[index] = value;
        Show(MagicImage(index)?.SceneObject, value);
    }

    /// <summary>A skill's cool-down fill: written on a change; the image shows exactly while the fill is above 0.</summary>
    private void SetMagicFill(int index, float value)
    {
        // An exact float comparison, so even a tiny step is written. An equal fill returns before
        // visibility is looked at, so repeating 0.5 does not show again an image hidden through
        // its Active property.
        if (m_pFillMagicCD[index] == value) return;
        m_pFillMagicCD[index] = value;
        if (MagicImage(index) is { } image) image.FillAmount = value;
        // Comes after the fill is written, so an image that appears already has its new amount
        // rather than the previous one.
        SetMagicShown(index, value > 0f);
    }

    public float FillAmountOverHealthBarImage1
    {
        get => m_fFillOverHealth1;
        set
        {
            if (m_fFillOverHealth1 == value) return;
            m_fFillOverHealth1 = value;
            if (m_pOverHealthBarImage1 != null) m_pOverHealthBarImage1.FillAmount = value;
            // Goes through the property rather than its field, so the cached flag and the object
            // change together and the object is touched only when the fill crosses between zero
            // and above.
            ActiveOverHealthBarImage1 = value > 0f;
        }
    }

    public float FillAmountOverHealthBarImage2
    {
        get => m_fFillOverHealth2;
        set
        {
            if (m_fFillOverHealth2 == value) return;
            m_fFillOverHealth2 = value;
            if (m_pOverHealthBarImage2 != null) m_pOverHealthBarImage2.FillAmount = value;
            ActiveOverHealthBarImage2 = value > 0f;
        }
    }

    public float FillAmountReloadTickerImage
    {
        get => m_fFillReloadTicker;
        set
        {
            if (m_fFillReloadTicker == value) return;
            m_fFillReloadTicker = value;
            // Does not touch visibility: a fill of 0 leaves the ticker's object active until
            // ActiveReloadTickerImage is set to false.
            if (m_pReloadTickerImage != null) m_pReloadTickerImage.FillAmount = value;
        }
    }

    /// <summary>Shows or hides the interaction label of button K.</summary>
    public bool ActiveButtonK
    {
        get => m_bActiveButtonK;
        // Only the label is switched; the object of button K itself is not changed here.
        set { if (m_bActiveButtonK == value) return; m_bActiveButtonK = value; Show(m_pButtonKText?.SceneObject, value); }
    }

    /// <summary>The grade colour of button K's label; None leaves the colour.</summary>
    public EGrade GradeButtonK
    {
        get => m_eGradeButtonK;
        set
        {
            if (m_eGradeButtonK == value) return;
            m_eGradeButtonK = value;
            // The pattern unwraps the nullable colour and skips the write when it is null. Going
            // from Green to None therefore keeps the green text while the cached grade becomes
            // None, and a later Green counts as a change and writes the colour again. Gray and
            // White are different grades with the same white colour.
            if (m_pButtonKTextFront != null && GradeTextColor(value) is { } c) m_pButtonKTextFront.Color = c;
        }
    }

    /// <summary>Colour of a grade's label text, or null for None.</summary>
    public static Vector4? GradeTextColor(EGrade grade) => grade switch
    {
        EGrade.Gray or EGrade.White => UiColor.White,
        EGrade.Green => new Vector4(0f, 1f, 0f, 1f),
        EGrade.Blue => new Vector4(0f, 0f, 1f, 1f),
        EGrade.Purple => StaticInfo.Purple,
        EGrade.Red => new Vector4(1f, 0f, 0f, 1f),
        EGrade.Yellow => new Vector4(1f, 0.92156863f, 0.015686275f, 1f),
        _ => null,
    };
}
