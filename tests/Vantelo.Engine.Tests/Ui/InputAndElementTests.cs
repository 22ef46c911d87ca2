/*
 * Feeds taps, drags, wheel turns and keys into a headless host and checks how buttons, popups,
 * masks, text fields, sliders and scroll lists respond. Each interactive test builds its elements
 * in the OpenScreen callback, keeps references to them in captured locals, and acts on them once
 * the screen is open. Host gestures pass through hit testing, so a tap on a covered or hidden
 * element throws instead of reaching it. Several tests rely on that exception to show that
 * something is blocked.
 */
using System.Numerics;
using Vantelo.Engine.Input;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Testing.Engine;

namespace Vantelo.Engine.Tests.Ui;

public sealed class InputAndElementTests
{
    [Fact]
    public void Tapping_a_button_clicks_it_once_and_a_non_interactable_button_swallows_the_tap()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        Button? fold = null;
        host.OpenScreen("Table", s =>
        {
            fold = s.Root.Add(new Button("FoldButtonObject") { Size = new(300, 120) });
            fold.WithLabel("Fold");
            fold.Clicked += () => clicks++;
        });
        // The null-forgiving mark holds because the build callback has run, and assigned the
        // button, before OpenScreen returns.
        host.Tap(fold!);
        Assert.Equal(1, clicks);
        fold!.Interactable = false;
        // This tap does not throw, unlike a tap on a covered element, so the disabled button is
        // still the one hit and simply raises no click.
        host.Tap(fold);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_modal_popup_blocks_what_lies_beneath_but_not_its_own_buttons()
    {
        using var host = new HeadlessHost();
        Button? under = null, ok = null;
        Popup? popup = null;
        host.OpenScreen("Lobby", s =>
        {
            under = s.Root.Add(new Button("Under") { Size = new(300, 120), Position = new(0, 700) });
            popup = s.Root.Add(new Popup("LeaveTablePopup"));
            ok = popup.Panel.Add(new Button("Ok") { Size = new(200, 100) });
        });
        var okClicks = 0;
        ok!.Clicked += () => okClicks++;
        // Tapping before the popup is shown establishes that the button can be reached, so the
        // failure after Show is due to the popup alone.
        host.Tap(under!);
        popup!.Show();
        var blocked = Assert.Throws<HeadlessHostException>(() => host.Tap(under!));
        // The host's message names the element that took the hit, which ties the block to this
        // popup and not to some other cause.
        Assert.Contains("LeaveTablePopup", blocked.Message);
        host.Tap(ok);
        Assert.Equal(1, okClicks);
        popup.Hide();
        // Hiding the popup takes its button out of reach too, although both remain in the tree.
        Assert.Throws<HeadlessHostException>(() => host.Tap(ok));
    }

    [Fact]
    public void A_mask_cuts_presses_outside_it_and_later_children_are_on_top()
    {
        using var host = new HeadlessHost();
        Button? hidden = null, top = null, bottom = null;
        host.OpenScreen("Lobby", s =>
        {
            var mask = s.Root.Add(new Mask("Mask") { Size = new(200, 200) });
            // At x 400 the 50-wide button lies wholly outside its 200-wide mask, so its own centre
            // must hit nothing.
            hidden = mask.Add(new Button("Hidden") { Size = new(50, 50), Position = new(400, 0) });
            bottom = s.Root.Add(new Button("Bottom") { Size = new(100, 100), Position = new(0, 500) });
            top = s.Root.Add(new Button("Top") { Size = new(100, 100), Position = new(0, 500) });
        });
        Assert.Null(host.Loop.Pointer.HitTest(hidden!.WorldCenter));
        // Top and Bottom share position and size, leaving tree order as the only tie-breaker. The
        // later child wins until BringToFront moves the other one above it.
        Assert.Same(top, host.Loop.Pointer.HitTest(bottom!.WorldCenter));
        bottom.BringToFront();
        Assert.Same(bottom, host.Loop.Pointer.HitTest(top!.WorldCenter));
    }

    [Fact]
    public void Text_input_takes_unicode_keeps_its_limit_pastes_and_reports_every_change()
    {
        using var host = new HeadlessHost();
        TextInput? nick = null;
        host.OpenScreen("Login", s => nick = s.Root.Add(new TextInput("Nickname") { Size = new(600, 100), MaxLength = 8 }));
        var changes = new List<string>();
        nick!.ValueChanged += changes.Add;
        host.Tap(nick);
        Assert.True(nick.IsFocused);
        host.Type("Zoë♠");
        Assert.Equal("Zoë♠", nick.Value);
        // The value already holds four of its eight units. The paste drops the line break and adds
        // Ace, making seven. The card symbol takes two UTF-16 units and no longer fits, and the
        // text stops there: the K of King is not used to fill the last place.
        host.Device.ClipboardText = "\nAce🂡King";
        host.PressKey(Key.V, KeyModifiers.Control);
        Assert.Equal("Zoë♠Ace", nick.Value);
        // The caret moves from the end to between c and e, so Backspace removes the c and not the
        // last letter.
        host.PressKey(Key.Left);
        host.PressKey(Key.Backspace);
        Assert.Equal("Zoë♠Ae", nick.Value);
        // Four typed characters, one paste and one deletion make six reports. Moving the caret
        // adds none, and the whole paste counts as one change.
        Assert.Equal(6, changes.Count);
        Assert.Equal(nick.Value, changes[^1]);
    }

    [Fact]
    public void A_held_backspace_repeats_after_half_a_second_every_twentieth_of_a_second()
    {
        using var host = new HeadlessHost(100);
        TextInput? field = null;
        host.OpenScreen("Login", s => field = s.Root.Add(new TextInput("Email") { Size = new(600, 100) }));
        host.Tap(field!);
        host.Type("abcdefghijklmnop");
        // The press itself deletes one character at once, taking 16 down to 15 before any repeat
        // is due.
        host.HoldKey(Key.Backspace);
        Assert.Equal(15, field!.Value.Length);
        // At 0.48 s the half-second delay has not run out. The next 0.02 s brings the first
        // repeat, and a further 0.1 s brings two more at 0.05 s each, from 14 to 12.
        host.Advance(0.48);
        Assert.Equal(15, field.Value.Length);
        host.Advance(0.02);
        Assert.Equal(14, field.Value.Length);
        host.Advance(0.1);
        Assert.Equal(12, field.Value.Length);
        host.ReleaseKey(Key.Backspace);
        // A full second after release would allow many repeats, so an unchanged length shows that
        // the release ended them.
        host.Advance(1);
        Assert.Equal(12, field.Value.Length);
    }

    [Fact]
    public void Tab_moves_focus_through_the_fields_in_tree_order_and_shift_tab_goes_back()
    {
        using var host = new HeadlessHost();
        TextInput? email = null, hidden = null, password = null;
        host.OpenScreen("Login", s =>
        {
            email = s.Root.Add(new TextInput("Email") { Size = new(600, 100), Position = new(0, -200) });
            // This inactive field sits between the other two in the tree, so Tab must skip it in
            // both directions.
            hidden = s.Root.Add(new TextInput("Hidden") { Size = new(600, 100), Active = false });
            password = s.Root.Add(new TextInput("Password") { Size = new(600, 100), Position = new(0, 200) });
        });
        host.Tap(email!);
        host.PressKey(Key.Tab);
        Assert.True(password!.IsFocused);
        Assert.False(email!.IsFocused);
        // Typing goes to whichever field has focus, which confirms that Tab moved the input target
        // as well as the flag.
        host.Type("pw");
        Assert.Equal("pw", password.Value);
        host.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.True(email.IsFocused);
        Assert.False(hidden!.IsFocused);
    }

    [Fact]
    public void A_password_field_shows_one_mask_per_character()
    {
        using var host = new HeadlessHost();
        TextInput? field = null;
        host.OpenScreen("Login", s => field = s.Root.Add(new TextInput("Password") { Size = new(600, 100), IsPassword = true }));
        host.Tap(field!);
        host.Type("pä🂡");
        Assert.Equal("pä🂡", field!.Value);
        // The card symbol takes two UTF-16 units but gets one asterisk, so the mask is shorter
        // than Value.Length here. Value keeps the real text; only the label is masked.
        Assert.Equal("***", field.Label.Content);
        Assert.False(field.Placeholder.Active);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_and_reports_changes()
    {
        using var host = new HeadlessHost();
        Slider? raise = null;
        host.OpenScreen("Table", s => raise = s.Root.Add(new Slider("RaiseSlider") { Size = new(1000, 60), MinValue = 20, MaxValue = 120, WholeNumbers = true }));
        var values = new List<float>();
        raise!.ValueChanged += values.Add;
        // The drag ends 250 right of the centre of a 1000-wide bar, three quarters along. On a
        // range of 20 to 120 that gives 20 + 75 = 95.
        host.Drag(raise, new Vector2(250, 0));
        Assert.Equal(95f, raise.Value);
        Assert.Equal(95f, values[^1]);
        // Dragging far beyond the end of the bar must stop at the maximum.
        host.Drag(raise, new Vector2(5000, 0));
        Assert.Equal(120f, raise.Value);
        // The value drops to the minimum without a report, so the last recorded change stays 120
        // while the fill bar still follows to 0.
        raise.SetValueWithoutNotify(20);
        Assert.Equal(120f, values[^1]);
        Assert.Equal(0f, raise.FillBar.FillAmount);
    }

    [Fact]
    public void A_scroll_list_fills_from_its_template_and_scrolls_by_wheel_and_drag_within_bounds()
    {
        using var host = new HeadlessHost();
        ScrollList? list = null;
        host.OpenScreen("Leaderboard", s =>
        {
            list = s.Root.Add(new ScrollList("Rows", () => new Button("Row") { Size = new(0, 100) }) { Size = new(800, 500), Spacing = 10 });
        });
        for (var i = 0; i < 20; i++)
        {
            list!.AddRow().Name = "Row" + i;
        }
        // Spacing counts only between rows: 20 rows of 100 and 19 gaps of 10 make 2190.
        Assert.Equal((20 * 100) + (19 * 10), list!.ContentHeight);
        // Two wheel steps move the content by 160, or 80 a step.
        host.Scroll(list, 2);
        Assert.Equal(160f, list.ScrollOffset);
        // Row 3 spans 330 to 430 in the content, so it is visible at offset 160 and can be
        // grabbed. Dragging up by 300 adds the same amount to the offset.
        host.Drag(list.Rows[3], new Vector2(0, -300));
        Assert.Equal(460f, list.ScrollOffset, 0.01f);
        // The request is far larger than the content, so the offset stops at content height less
        // view height, 2190 - 500 = 1690.
        host.Scroll(list, 1000);
        Assert.Equal(list.MaxScroll, list.ScrollOffset);
        Assert.Equal(2190f - 500f, list.MaxScroll);
        list.Clear();
        Assert.Equal(0f, list.ScrollOffset);
        Assert.Empty(list.Rows);
    }

    [Fact]
    public void Dragging_on_a_row_button_scrolls_instead_of_clicking()
    {
        using var host = new HeadlessHost();
        ScrollList? list = null;
        var clicks = 0;
        host.OpenScreen("Leaderboard", s => list = s.Root.Add(new ScrollList("Rows") { Size = new(800, 500) }));
        for (var i = 0; i < 10; i++)
        {
            // AddRow hands back the button it was given, so the click handler can be attached in
            // the same statement.
            list!.AddRow(new Button("Row" + i) { Size = new(0, 100) }).Clicked += () => clicks++;
        }
        // The press starts on a button, but the movement turns it into a scroll, so the release
        // must not click. The tap afterwards shows that the same row still accepts clicks.
        host.Drag(list!.Rows[2], new Vector2(0, -100));
        Assert.Equal(0, clicks);
        Assert.Equal(100f, list.ScrollOffset, 0.01f);
        host.Tap(list.Rows[2]);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_back_key_is_seen_for_one_frame_and_raised_as_an_event()
    {
        using var host = new HeadlessHost();
        var raised = 0;
        var seen = new List<bool>();
        host.Loop.BackPressed += () => raised++;
        host.OpenScreen("Lobby", s => s.Root.AddComponent(new BackWatcher(seen)));
        // Opening the screen already ran an update, whose entry would otherwise come first in the
        // list.
        seen.Clear();
        host.PressBack();
        host.RunFrames(1);
        // PressBack runs a frame of its own, which gives the true; the next frame gives the false.
        Assert.Equal([true, false], seen);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Picture_fill_amount_reads_back_clamped()
    {
        var ring = new Picture("TimerRing") { Fill = Vantelo.Engine.Graphics.FillMethod.Radial360, FillAmount = 1.5f };
        Assert.Equal(1f, ring.FillAmount);
        ring.FillAmount = -0.2f;
        Assert.Equal(0f, ring.FillAmount);
    }

    private sealed class BackWatcher(List<bool> seen) : Component
    {
        /// <summary>
        /// One entry is added per update, so the list shows frame by frame how long the key is
        /// visible.
        /// </summary>
        protected override void OnUpdate(in Timing.FrameTime time) => seen.Add(Loop.Input.BackPressed);
    }
}
