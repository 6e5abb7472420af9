using System.Collections;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Core;

// The start-up step of the scene name table.
public sealed partial class Loading
{
    private static void InitSceneDataManager()
    {
        var names = SceneDataManager.Instance ?? SceneDataManager.CreatePersistent();
        names.Init();
    }
}
