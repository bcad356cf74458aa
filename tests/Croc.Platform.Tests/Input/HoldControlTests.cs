/*
 * Checks that an on-screen widget keeps a key and a virtual button held for as long as it is
 * pressed and usable. The pointer goes down once and is never lifted, so each later change in the
 * input comes from the widget's own state, read after two frames.
 */
using System.Numerics;
using Croc.Platform.Input;
using Croc.Platform.UI;
using Croc.TestKit;

namespace Croc.Platform.Tests.Input;

public sealed class HoldControlTests
{
    [Fact]
    public void HoldControl_HoldsItsKeyAndButtonWhileTheWidgetIsPressed_AndLetsGoWhenHidden()
    {
        using var tw = new TestWorld();
        World w = tw.World;
        Canvas canvas = w.Create("Canvas").AddComponent<Canvas>();
        GameObject go = w.Create("Bite", canvas.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(100f, 100f));
        go.AddComponent<Image>();
        Button b = go.AddComponent<Button>();
        go.AddComponent(new HoldControl { key = KeyCode.A, button = TouchInput.Jump });
        tw.Frame();

        // The widget covers 100 to 200 on both axes, so this is its centre.
        w.Ui.PointerDown(new Vector2(150f, 150f));
        tw.Frames(2);
        Assert.True(w.Input.GetKey(KeyCode.A));
        Assert.True(w.Input.GetButton(TouchInput.Jump));

        b.Interactable = false; // a button that cannot be used holds nothing
        tw.Frames(2);
        Assert.False(w.Input.GetKey(KeyCode.A));
        // No new press is made: the hold resumes from the finger that is still down.
        b.Interactable = true;
        tw.Frames(2);
        Assert.True(w.Input.GetKey(KeyCode.A));

        go.SetActive(false); // the panel closes under the finger
        tw.Frames(2);
        Assert.False(w.Input.GetKey(KeyCode.A));
        Assert.False(w.Input.GetButton(TouchInput.Jump));
    }
}
