using Vantelo.Engine.Input;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Testing.Engine;

namespace Vantelo.Engine.Tests.Ui;

public sealed class PopupKeysTests
{
    private sealed class Watcher : Component
    {
        public int Fallthrough;

        protected override void OnUpdate(in Vantelo.Engine.Timing.FrameTime time)
        {
            if (!PopupKeys.Handle(Element, Loop.Input) && (Loop.Input.BackPressed || Loop.Input.EnterPressed))
            {
                Fallthrough++;
            }
        }
    }

    [Fact]
    public void Escape_and_enter_go_to_the_popup_in_front_and_to_the_screen_when_it_says_nothing()
    {
        using var host = new HeadlessHost();
        var said = new List<string>();
        Popup? back = null, front = null, nested = null, silent = null;
        Watcher? watcher = null;
        TextInput? field = null;
        host.OpenScreen("Lobby", s =>
        {
            back = s.Root.Add(new Popup("Back") { Dismiss = () => said.Add("back closed"), Confirm = () => said.Add("back confirmed") });
            front = s.Root.Add(new Popup("Front") { Dismiss = () => said.Add("front closed"), Confirm = () => said.Add("front confirmed") });
            nested = front.Panel.Add(new Popup("Nested") { Dismiss = () => said.Add("nested closed") });
            silent = s.Root.Add(new Popup("Silent"));
            field = s.Root.Add(new TextInput("Field"));
            watcher = s.Root.AddComponent(new Watcher());
        });

        // The later sibling draws over the earlier one; a popup's own dialog over the popup itself.
        back!.Show();
        front!.Show();
        host.PressBack();
        host.PressKey(Key.Enter);
        nested!.Show();
        Assert.Same(nested, PopupKeys.Topmost(host.CurrentScreen!.Root));
        host.PressBack();
        // The nested dialog has no Enter: the key is the screen's, never the dialog behind.
        host.PressKey(Key.Enter);
        front.Hide();
        Assert.Same(back, PopupKeys.Topmost(host.CurrentScreen.Root));
        host.PressBack();
        Assert.Equal(["front closed", "front confirmed", "nested closed", "back closed"], said);
        Assert.Equal(1, watcher!.Fallthrough);

        // A popup that says nothing for Escape leaves it to the screen.
        silent!.Show();
        host.PressBack();
        Assert.Equal(2, watcher.Fallthrough);

        // Enter in a text field is the field's, not the popup's.
        silent.Hide();
        host.Loop.Pointer.Focus(field);
        host.PressKey(Key.Enter);
        Assert.Equal(4, said.Count);
        Assert.Equal(2, watcher.Fallthrough);
    }
}
