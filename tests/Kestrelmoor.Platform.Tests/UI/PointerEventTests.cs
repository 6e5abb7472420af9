/*
 * Drives simulated pointers through the headless host and checks which UI objects react. Each test
 * places objects under a UiKit canvas, runs a frame, queues pointer input and runs further frames
 * so that the input is handled. Results are read from click counters, from the button's pressed
 * state, from a Recorder component that logs the handler calls it gets, or from the UI system's
 * own queries. Pointer positions are screen pixels, while Place works in canvas units, 1.5 to a
 * pixel here.
 */
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Platform.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// What lies over the button. Only a raycast image on the same canvas and an image on a higher
    /// canvas are expected to take the click away.
    /// </summary>
    public enum Cover { None, RaycastImage, NonRaycastImage, GroupNotBlocking, HigherCanvas, LowerCanvas }

    [Theory]
    [InlineData(Cover.None, 1)]
    [InlineData(Cover.RaycastImage, 0)]
    [InlineData(Cover.NonRaycastImage, 1)]
    [InlineData(Cover.GroupNotBlocking, 1)]
    [InlineData(Cover.HigherCanvas, 0)]
    [InlineData(Cover.LowerCanvas, 1)]
    public void A_click_fires_the_button_once_unless_another_target_lies_on_top(Cover cover, int expectedClicks)
    {
        using var kit = new UiKit();
        var button = UiFactory.Button(kit.Root, "Button", "OK");
        button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Image? top = null;
        switch (cover)
        {
            case Cover.RaycastImage or Cover.NonRaycastImage or Cover.GroupNotBlocking:
                // Added to the same root after the button, so it lies in front of it.
                top = UiFactory.Image(kit.Root, "Cover", new Vector4(0f, 0f, 0f, 0.5f));
                top.RaycastTarget = cover != Cover.NonRaycastImage;
                // The image stays a raycast target in this case, so only the group can let the
                // pointer through.
                if (cover == Cover.GroupNotBlocking) top.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Cover.HigherCanvas or Cover.LowerCanvas:
                // The sorting number alone decides the result here: 5 puts the other canvas in
                // front of the kit's canvas and -5 behind it.
                var other = UiFactory.Canvas("Other", cover == Cover.HigherCanvas ? 5 : -5);
                top = UiFactory.Image(other.RectTransform, "Cover", new Vector4(0f, 0f, 0f, 0.5f));
                break;
        }
        // At 600 by 400 units the cover hides the whole 300 by 120 button. For Cover.None there is
        // nothing to place and top stays null.
        top?.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));

        kit.Host.RunFrame();
        kit.Click(UiKit.Center(button));
        // The extra frames give a repeated click time to show up in the count.
        kit.Host.RunFrames(3);
        Assert.Equal(expectedClicks, clicks);
    }

    public enum Press { ReleaseOutside, NotInteractable, GroupNotInteractable, ReleaseInside }

    [Theory]
    [InlineData(Press.ReleaseInside, 1)]
    [InlineData(Press.ReleaseOutside, 0)]
    [InlineData(Press.NotInteractable, 0)]
    [InlineData(Press.GroupNotInteractable, 0)]
    public void A_click_needs_press_and_release_over_an_interactable_button(Press press, int expectedClicks)
    {
        using var kit = new UiKit();
        var panel = UiFactory.Object(kit.Root, "Panel");
        panel.Stretch();
        var button = UiFactory.Button(panel, "Button", "OK");
        button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        if (press == Press.NotInteractable) button.Interactable = false;
        // The group sits on the parent, so the button must take the state over from above while
        // its own Interactable stays untouched.
        if (press == Press.GroupNotInteractable) panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        kit.Host.RunFrame();

        var at = UiKit.Center(button);
        kit.Host.Input.PointerDown(0, at);
        kit.Host.RunFrame();
        // Checked before the pointer leaves: an interactable button is pressed in both release
        // cases, and a disabled one never gets that far.
        Assert.Equal(press is Press.ReleaseInside or Press.ReleaseOutside, button.IsPressed);
        if (press == Press.ReleaseOutside)
        {
            // The button covers about 540 to 740 by 320 to 400 pixels, so this point is well
            // outside it.
            kit.Host.Input.PointerMove(0, new Vector2(20f, 20f));
            kit.Host.RunFrame();
        }
        kit.Host.Input.PointerUp(0);
        kit.Host.RunFrames(2);
        Assert.Equal(expectedClicks, clicks);
        Assert.False(button.IsPressed);
    }

    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; } = new();
        public Vector2 DragTotal;
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        /// <summary>
        /// Drag calls in a row are logged as one entry, which keeps the expected list independent
        /// of the number of steps, while DragTotal still sums each delta. Reading Log[^1] needs an
        /// earlier entry, which the begin event supplies.
        /// </summary>
        public void OnDrag(PointerEventData e) { DragTotal += e.Delta; if (Log[^1] != "drag") Log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    [Fact]
    public void Events_bubble_from_a_child_to_the_parent_that_handles_them_in_order()
    {
        using var kit = new UiKit();
        var parent = UiFactory.Image(kit.Root, "Parent", UiColor.Gray);
        parent.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 400f));
        var rec = parent.SceneObject.AddComponent<Recorder>();
        var child = UiFactory.Image(parent.RectTransform, "Child", UiColor.White);
        child.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        // Starts the pointer outside the parent so that moving onto it produces an enter event.
        kit.Host.Input.PointerMove(0, new Vector2(5f, 5f));
        kit.Host.RunFrame();

        var start = UiKit.Center(child);
        // The 60 pixels leave the child, which reaches about 33 pixels from its centre, but stay
        // inside the parent. The parent must therefore see no exit until the pointer moves to the
        // corner afterwards.
        kit.Drag(0, start, start + new Vector2(60f, 0f), steps: 6);
        kit.Host.Input.PointerMove(0, new Vector2(5f, 5f));
        kit.Host.RunFrame();

        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "end", "exit" }, rec.Log);
        // Six steps of 10 pixels: the full 60 must arrive, so the movement that starts the drag
        // counts too.
        Assert.Equal(60f, rec.DragTotal.X, 3);
        Assert.True(kit.Host.Engine.GetSystem<UISystem>().RaycastTop(start)?.SceneObject.Name == "Child");
    }

    [Theory]
    [InlineData(960f, 540f, true)]
    [InlineData(20f, 20f, false)]
    public void Is_pointer_over_ui_reports_raycast_targets_under_the_pointer(float x, float y, bool over)
    {
        using var kit = new UiKit();
        var img = UiFactory.Image(kit.Root, "Centre", UiColor.White);
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        // The test data is in canvas units; 960, 540 becomes the screen centre at 640, 360.
        var screen = new Vector2(x, y) * kit.Canvas.ScaleFactor;
        kit.Host.Input.PointerDown(3, screen);
        kit.Host.RunFrame();
        Assert.Equal(over, kit.Host.Engine.GetSystem<UISystem>().IsPointerOverUI(3));
        // The static call must agree with the system. Plain UI would mean this test namespace,
        // hence the Platform prefix.
        Assert.Equal(over, Platform.UI.IsPointerOverUI(3));
        kit.Host.Input.PointerUp(3);
        kit.Host.RunFrame();
    }
}
