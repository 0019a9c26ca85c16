/*
 * Checks a range of small interface components, each in a test of its own: toggles, buttons,
 * nested scroll views, a selection list, message bubbles, a version label and others. Objects are
 * built in code through Ui and, where a component reads its fields while starting, kept inactive
 * until those are filled. Tests then act through the public members or a button's click event, and
 * run frames where a component works over time.
 */
using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.Tests.UI;

public class WidgetTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());
    readonly HeadlessRunner _runner;
    public WidgetTests() => _runner = new HeadlessRunner(_engine);
    public void Dispose() => _engine.Dispose();

    static GameObject Ui(string name, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        // False keeps the local values instead of the world position, so the child is placed
        // relative to its new parent.
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    [Fact]
    public void A_chosen_group_toggle_cannot_be_clicked_again_until_another_is_chosen_and_swaps_its_look()
    {
        var group = Ui("Group").AddComponent<ToggleGroup>();
        var marks = new List<(GameObject Normal, GameObject Selected, Text Label)>();
        var toggles = new List<UJToggle>();
        for (int i = 0; i < 2; i++)
        {
            var go = Ui($"Toggle {i}");
            // The texts, objects and group are assigned while inactive, so the toggle has them
            // when it is first enabled.
            go.SetActive(false);
            var t = go.AddComponent<UJToggle>();
            var label = Ui("Label", go.Transform).AddComponent<Text>();
            var normal = Ui("Normal", go.Transform);
            var selected = Ui("Selected", go.Transform);
            t.TextSettings.Add(new TextSetting { sourceText = label, normalColor = Color.White, selectedColor = Color.Black });
            t.GameObjNormalSettings.Add(normal);
            t.GameObjSelectSettings.Add(selected);
            t.Group = group;
            go.SetActive(true);
            toggles.Add(t);
            marks.Add((normal, selected, label));
        }
        // A chosen toggle locks itself. In a group it could not be switched off by a click anyway,
        // only by choosing another.
        toggles[0].IsOn = true;
        Assert.False(toggles[0].Interactable);
        Assert.True(toggles[1].Interactable);
        Assert.Equal((false, true, Color.Black), (marks[0].Normal.ActiveSelf, marks[0].Selected.ActiveSelf, marks[0].Label.Color));

        // Choosing the second makes the group switch off the first, which must then unlock and
        // return to its normal look. No frame is needed for either.
        toggles[1].IsOn = true;
        Assert.True(toggles[0].Interactable);
        Assert.False(toggles[1].Interactable);
        Assert.Equal((true, false, Color.White), (marks[0].Normal.ActiveSelf, marks[0].Selected.ActiveSelf, marks[0].Label.Color));
    }

    [Fact]
    public void A_click_disables_the_button_for_its_wait_time_only()
    {
        var go = Ui("Button");
        var button = go.AddComponent<Button>();
        // Added after the button, which it finds on its own object.
        go.AddComponent<TemporaryDisableBtn>();
        button.OnClick.Invoke();
        Assert.False(button.Interactable);
        // The wait lies between these two checks: still disabled at 0.3 seconds, enabled again by
        // 0.4.
        _runner.RunSeconds(0.3);
        Assert.False(button.Interactable);
        _runner.RunSeconds(0.1);
        Assert.True(button.Interactable);
    }

    [Theory]
    [InlineData(true, 30, 10, true)]     // a vertical list, dragged mostly sideways: the outer view scrolls
    [InlineData(true, 10, 30, false)]
    [InlineData(true, 20, 20, false)]    // equal distances stay with the own view
    [InlineData(false, 10, 30, true)]    // a horizontal strip, dragged mostly up: the outer view scrolls
    [InlineData(false, 20, 20, false)]
    public void A_drag_across_the_inner_view_goes_to_the_outer_one(bool innerVertical, float dx, float dy, bool handedOver)
    {
        var outer = Ui("Outer").AddComponent<ScrollRect>();
        var innerGo = Ui("Inner", outer.Transform);
        innerGo.SetActive(false);
        var inner = innerGo.AddComponent<ScrollRect>();
        // The inner view scrolls in one direction only; that direction decides which drags are its
        // own.
        inner.Horizontal = !innerVertical;
        inner.Vertical = innerVertical;
        var second = innerGo.AddComponent<SecondScrollRect>();
        second.OtherScrollRect = outer;
        innerGo.SetActive(true);

        // The drag is judged by its distance from the press point. For a vertical list, 30 across
        // and 10 up gives 30 > 10, so the outer view takes it.
        var drag = new PointerEventData { PressPosition = new Vector2(100, 100), Position = new Vector2(100 + dx, 100 + dy) };
        second.OnBeginDrag(drag);
        Assert.Equal(handedOver, second.scrollOther);
        // The inner view is disabled during a handed-over drag so that both do not scroll at once;
        // ending the drag must enable it again.
        Assert.Equal(!handedOver, inner.Enabled);
        second.OnEndDrag(drag);
        Assert.False(second.scrollOther);
        Assert.True(inner.Enabled);
    }

    [Fact]
    public void A_scroll_view_with_both_directions_says_so()
    {
        var go = Ui("Both");
        // A new ScrollRect has both directions on, which leaves no cross direction to hand over
        // and brings the warning as soon as the second component is added.
        go.AddComponent<ScrollRect>();
        go.AddComponent<SecondScrollRect>();
        Assert.True(_engine.Log.Memory.Contains("You have added the SecondScrollRect to a scroll view that already has both directions selected"));
    }

    /// <summary>An entry as the scene has it: switched off until the list shows it.</summary>
    static GameObject Entry(int i, Transform list)
    {
        var e = Ui($"Entry {i}", list);
        e.SetActive(false);
        return e;
    }

    [Theory]
    [InlineData(0, -1, 4)]
    [InlineData(4, 1, 0)]
    [InlineData(2, 7, 4)]
    [InlineData(0, -6, 4)]
    public void The_list_shows_one_entry_by_an_index_that_wraps_both_ways(int from, int step, int shown)
    {
        var go = Ui("List");
        go.SetActive(false);
        var list = go.AddComponent<DemoListSelection>();
        for (int i = 0; i < 5; i++) list.childs.Add(Entry(i, go.Transform));
        // The start index is set before activation, so the list begins with that entry.
        list.selectIndex = from;
        go.SetActive(true);
        _runner.RunFrames(1);
        list.AddIndex(step);
        _runner.RunFrames(1);
        Assert.Equal(shown, list.selectIndex);
        // Compares all five flags, so a former entry left on would fail as well.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == shown), list.childs.Select(c => c.ActiveSelf));
    }

    [Fact]
    public void Switching_an_entry_on_makes_it_the_selected_one()
    {
        var go = Ui("List");
        go.SetActive(false);
        var list = go.AddComponent<DemoListSelection>();
        for (int i = 0; i < 3; i++) list.childs.Add(Entry(i, go.Transform));
        go.SetActive(true);
        _runner.RunFrames(1);
        // The entry is switched on directly, without AddIndex; by the next frame the list has
        // taken it as the selection and switched the others off.
        list.childs[2].SetActive(true);
        _runner.RunFrames(1);
        Assert.Equal([false, false, true], list.childs.Select(c => c.ActiveSelf));
    }

    [Fact]
    public void Asking_to_exit_quits_and_marks_the_app_as_leaving()
    {
        var exit = new GameObject("Exit").AddComponent<ExitHandler>();
        exit.TryToExit();
        // Quitting is only recorded as a request here, so the test process carries on.
        Assert.True(_engine.Application.QuitRequested);
        Assert.True(exit._isUnloading);
    }

    [Fact]
    public void A_message_bubble_takes_its_side_and_its_text_the_side_s_alignment()
    {
        var go = Ui("Bubble");
        go.SetActive(false);
        var text = Ui("Text", go.Transform).AddComponent<Text>();
        var m = go.AddComponent<MessageText>();
        m.text = text;
        m.LeftState = new RectTransformValue { Position = new Vector2(-100, 0), Scale = Vector3.One, AnchorsMin = new Vector2(0, 0.5f), AnchorsMax = new Vector2(0, 0.5f) };
        m.RightState = new RectTransformValue { Position = new Vector2(100, 0), Scale = new Vector3(-1, 1, 1), AnchorsMin = new Vector2(1, 0.5f), AnchorsMax = new Vector2(1, 0.5f) };
        go.SetActive(true);
        // True selects RightState and false LeftState. Position and anchors come from the chosen
        // state, whereas the text's alignment follows from the side itself.
        m.SetState(true);
        _runner.RunFrames(1);
        var rt = go.GetComponent<RectTransform>()!;
        Assert.Equal((new Vector2(100, 0), new Vector2(1, 0.5f), TextAnchor.MiddleRight), (rt.AnchoredPosition, rt.AnchorMin, text.Alignment));
        m.SetState(false);
        _runner.RunFrames(1);
        Assert.Equal((new Vector2(-100, 0), TextAnchor.MiddleLeft), (rt.AnchoredPosition, text.Alignment));
    }

    [Fact]
    public void The_version_is_logged_and_shown()
    {
        var label = Ui("Version").AddComponent<Text>();
        var go = new GameObject("VersionControl");
        go.SetActive(false);
        var v = go.AddComponent<VersionControl>();
        v.version = "v1.2.3";
        v.versionText = label;
        go.SetActive(true);
        // Both results are there right after activation, without a frame.
        Assert.True(_engine.Log.Memory.Contains("version:v1.2.3"));
        Assert.Equal("v1.2.3", label.Value);
    }

    [Fact]
    public void A_rising_object_drifts_and_is_gone_after_its_life_time()
    {
        var go = new GameObject("Bubble");
        go.SetActive(false);
        var rise = go.AddComponent<上升後消失>();
        rise._lifeTime = 1;
        rise._movementPerSec = new Vector3(0, 2, 0);
        go.SetActive(true);
        _runner.RunSeconds(0.5);
        // Two units per second for half a second gives 1, with a tenth either way for frame steps.
        Assert.InRange(go.Transform.LocalPosition.Y, 0.9f, 1.1f);
        // Brings the total to 1.1 seconds, just past the life time of 1.
        _runner.RunSeconds(0.6);
        Assert.False(VeltoObject.IsAlive(go));
    }

    [Fact]
    public void The_switch_shows_and_hides_the_effect_buttons_and_swaps_its_picture()
    {
        var close = Sprite.Create(new Texture2D(2, 2)); var expand = Sprite.Create(new Texture2D(2, 2));
        var a = Ui("A"); var b = Ui("B");
        var switchGo = Ui("Switch");
        // The picture is not handed to the switch component, which has to reach it through the
        // button's object.
        var img = switchGo.AddComponent<Image>();
        var button = switchGo.AddComponent<Button>();
        var go = new GameObject("SP");
        go.SetActive(false);
        var sp = go.AddComponent<SPbtnSwitch>();
        sp._arrSPbtn = [a, b]; sp._switchBtn = button; sp._closeImg = close; sp._expandImg = expand;
        go.SetActive(true);
        // Lets the component start, which sets the opening state: buttons shown, with the close
        // picture.
        _runner.RunFrames(1);
        Assert.Equal((true, close), (a.ActiveSelf, img.Sprite));
        button.OnClick.Invoke();
        // One click hides both buttons and offers the expand picture.
        Assert.Equal((false, false, expand), (a.ActiveSelf, b.ActiveSelf, img.Sprite));
    }
}
