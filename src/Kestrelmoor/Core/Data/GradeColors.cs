using System.Numerics;

namespace Kestrelmoor.Core.Data;

public sealed partial class StaticInfo
{
    // Frame colours of the item and character grades (RGBA).
    public static readonly Vector4 GradeColorGray = new(0.5f, 0.5f, 0.5f, 0.1f);
    public static readonly Vector4 GradeColorWhite = new(1f, 1f, 1f, 0.275f);
    public static readonly Vector4 GradeColorGreen = new(0f, 1f, 0f, 0.25f);
    public static readonly Vector4 GradeColorBlue = new(0f, 0f, 1f, 0.25f);
    public static readonly Vector4 GradeColorPurple = new(0.5019608f, 0f, 0.5019608f, 0.25f);
    public static readonly Vector4 GradeColorRed = new(1f, 0f, 0f, 0.25f);
    public static readonly Vector4 GradeColorYellow = new(1f, 0.84313726f, 0f, 0.25f);

    // Background colours behind the icon per grade (RGBA).
    public static readonly Vector4 GradeBackGroundColorNone = new(0f, 0f, 0f, 0.3254902f);
    public static readonly Vector4 GradeBackGroundColorGray = new(0f, 0f, 0f, 0.3254902f);
    public static readonly Vector4 GradeBackGroundColorWhite = new(0f, 0f, 0f, 0.3254902f);
    public static readonly Vector4 GradeBackGroundColorGreen = new(0f, 1f, 0f, 0.0125f);
    public static readonly Vector4 GradeBackGroundColorBlue = new(0f, 0f, 1f, 0.0125f);
    public static readonly Vector4 GradeBackGroundColorPurple = new(0.5019608f, 0f, 0.5019608f, 0.039215688f);
    public static readonly Vector4 GradeBackGroundColorRed = new(1f, 0f, 0f, 0.0125f);
    public static readonly Vector4 GradeBackGroundColorYellow = new(1f, 0.84313726f, 0f, 0.0125f);

    /// <summary>The frame colour of a grade, or null for None and unknown values (the frame is left as it is).</summary>
    public static Vector4? GradeFrameColor(EGrade grade) => grade switch
    {
        EGrade.Gray => GradeColorGray,
        EGrade.White => GradeColorWhite,
        EGrade.Green => GradeColorGreen,
        EGrade.Blue => GradeColorBlue,
        EGrade.Purple => GradeColorPurple,
        EGrade.Red => GradeColorRed,
        EGrade.Yellow => GradeColorYellow,
        _ => null,
    };

    /// <summary>The background colour of a grade; None and unknown values take the None background.</summary>
    public static Vector4 GradeBackGroundColor(EGrade grade) => grade switch
    {
        EGrade.Gray => GradeBackGroundColorGray,
        EGrade.White => GradeBackGroundColorWhite,
        EGrade.Green => GradeBackGroundColorGreen,
        EGrade.Blue => GradeBackGroundColorBlue,
        EGrade.Purple => GradeBackGroundColorPurple,
        EGrade.Red => GradeBackGroundColorRed,
        EGrade.Yellow => GradeBackGroundColorYellow,
        _ => GradeBackGroundColorNone,
    };
}
