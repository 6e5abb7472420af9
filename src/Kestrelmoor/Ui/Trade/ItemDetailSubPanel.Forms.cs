using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Trade;

/// <summary>Which screen's row filled the detail box.</summary>
public enum EDetailForm : byte
{
    Stack = 0,
    Shop = 1,
    BlackSmith = 2,
    WorkTable = 3,
}
