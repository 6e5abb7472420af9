/*
 * Ties resource paths to builder methods that assemble UI objects in code. Register hands the
 * builders to the engine's template registry; a builder receives a root object and adds components
 * and named children to it, with Child doing the parenting. Panels and dialogs get a
 * PanelAnimator, while the message templates are plain objects.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor;

/// <summary>Object templates of the shared UI pieces and the app-service panels, registered by resource path.</summary>
public static class UITemplates
{
    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register(AssetPathTool.GetPath(), BuildDialog);
        t.Register(UIManager.PopMessagePath, BuildPopMessage);
        t.Register(UIManager.FlowTextPath, BuildFlowText);
        t.Register(AssetPathTool.GetUITypePath(EUIType.PrivacyPolicyPanel), BuildPrivacyPolicyPanel);
        t.Register(AssetPathTool.GetUITypePath(EUIType.SupportNamePanel), BuildSupportNamePanel);
    }

    /// <summary>
    /// Parents without keeping the world position, so the child's local placement is taken relative
    /// to the parent.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    /// <summary>
    /// The animator goes on first, so it is already on the root when Dialog is added. The buttons
    /// are stored in the dialog's fields, whereas Content is only a named child.
    /// </summary>
    private static void BuildDialog(SceneObject root)
    {
        root.AddComponent<PanelAnimator>();
        var dialog = root.AddComponent<Dialog>();
        Child(root, "Content");
        dialog.m_pYesButton = Child(root, "YesButton");
        dialog.m_pNoButton = Child(root, "NoButton");
        dialog.m_pConfirmButton = Child(root, "ConfirmButton");
    }

    private static void BuildPopMessage(SceneObject root)
    {
        Child(root, "Shadow");
        Child(root, "Text");
    }

    /// <summary>
    /// Adds nothing to the root, but the path still needs a builder to be registered.
    /// </summary>
    private static void BuildFlowText(SceneObject root) { }

    private static void BuildPrivacyPolicyPanel(SceneObject root)
    {
        root.AddComponent<PanelAnimator>();
        var panel = root.AddComponent<PrivacyPolicyPanel>();
        Child(root, "Content");
        panel.m_pYesButton = Child(root, "YesButton");
        panel.m_pNoButton = Child(root, "NoButton");
        panel.m_pURLButton = Child(root, "URLButton");
    }

    /// <summary>
    /// Creates no children, unlike the privacy panel, so the root carries just the two components.
    /// </summary>
    private static void BuildSupportNamePanel(SceneObject root)
    {
        root.AddComponent<PanelAnimator>();
        root.AddComponent<SupportNamePanel>();
    }
}
