/*
 * Checks the touches that the finger table makes from mouse frames, Ctrl pins and SDL finger
 * events, comparing ids, positions, phases and usually their order. Each test has its own
 * HostInput and plays a short story on it. A frame call both reports and advances the state, since
 * Began, Ended and Canceled show for one frame, so calls cannot be repeated or reordered even
 * where their result is ignored. The SDL tests must call WatchSdl before pushing events.
 */
using System.Numerics;
using Gloop.Engine.Input;
using static Gloop.Tests.Input.HostInput;

namespace Gloop.Tests.Input;

/// <summary>
/// The SDL watch is static, so these tests share a collection with the other class that pushes
/// events; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(SdlEvents.Collection)]
public class FingerTests
{
    // Shares of the window that are exact in binary, so positions come back from SDL unchanged.
    private static readonly Vector2 A = new(90, 270), B = new(450, 675), C = new(630, 945);

    [Fact]
    public void The_mouse_is_one_finger_that_begins_moves_rests_and_ends()
    {
        using var host = new HostInput();
        Assert.Equal(new[] { new Touch(0, A, TouchPhase.Began) }, Touches(host.MouseFrame(A, down: true)));
        Assert.Equal(new[] { new Touch(0, B, TouchPhase.Moved) }, Touches(host.MouseFrame(B, down: true)));
        // The same position twice gives Stationary: the phase comes from comparing with the frame
        // before.
        Assert.Equal(new[] { new Touch(0, B, TouchPhase.Stationary) }, Touches(host.MouseFrame(B, down: true)));
        // The end is reported where the button was released, at C, without a Moved frame on the
        // way from B.
        Assert.Equal(new[] { new Touch(0, C, TouchPhase.Ended) }, Touches(host.MouseFrame(C, down: false)));
        Assert.Empty(Touches(host.MouseFrame(C, down: false)));
    }

    [Fact]
    public void A_click_that_starts_and_ends_between_two_frames_is_still_a_tap()
    {
        using var host = new HostInput();
        // Tells of a press that the button state at frame time no longer shows. The frame reports
        // Began although the button is up, and the end waits for the next frame, so the game sees
        // both.
        host.Mouse.PressSeen();
        Assert.Equal(new[] { new Touch(0, A, TouchPhase.Began) }, Touches(host.MouseFrame(A, down: false)));
        Assert.Equal(new[] { new Touch(0, A, TouchPhase.Ended) }, Touches(host.MouseFrame(A, down: false)));
        Assert.Empty(Touches(host.MouseFrame(A, down: false)));

        // Let go and pressed again within one frame: the first finger ends and a second begins.
        host.MouseFrame(B, down: true);
        // The button is down in both frames, so its state alone would look like one long drag. The
        // old finger still holds id 0 while its end is reported, so the new one gets id 1.
        host.Mouse.PressSeen();
        Assert.Equal(new[] { new Touch(0, C, TouchPhase.Ended), new Touch(1, C, TouchPhase.Began) }, Touches(host.MouseFrame(C, down: true)));
        Assert.Equal(new[] { new Touch(1, C, TouchPhase.Stationary) }, Touches(host.MouseFrame(C, down: true)));
    }

    [Fact]
    public void A_finger_released_with_ctrl_stays_down_until_clicked_and_then_ends()
    {
        using var host = new HostInput();
        host.MouseFrame(A, down: true);
        // The release with Ctrl still carries the finger to B, but as Moved instead of Ended.
        Assert.Equal(new[] { new Touch(0, B, TouchPhase.Moved) }, Touches(host.MouseFrame(B, down: false, ctrl: true)));
        // The pointer is now at C, yet the pin stays at B and reports itself in every frame.
        for (int i = 0; i < 5; i++)
            Assert.Equal(new[] { new Touch(0, B, TouchPhase.Stationary) }, Touches(host.MouseFrame(C, down: false)));
        Assert.Equal(1, host.Mouse.PinnedCount);
        Assert.Equal(B, host.Mouse.PinnedPosition(0));

        // A new finger comes first, so screens that read touch 0 follow the pointer; the pin waits behind it.
        Assert.Equal(new[] { new Touch(1, C, TouchPhase.Began), new Touch(0, B, TouchPhase.Stationary) }, Touches(host.MouseFrame(C, down: true)));
        Assert.Equal(new[] { new Touch(1, C, TouchPhase.Ended), new Touch(0, B, TouchPhase.Stationary) }, Touches(host.MouseFrame(C, down: false)));

        // Clicking near the fingertip ends the pinned finger and starts none.
        var onPin = B + new Vector2(30, -20);
        Assert.Equal(new[] { new Touch(0, B, TouchPhase.Ended) }, Touches(host.MouseFrame(onPin, down: true)));
        // The press that ended the pin is used up: holding it on starts no finger, and neither
        // does its release.
        Assert.Empty(Touches(host.MouseFrame(onPin, down: true)));
        Assert.Empty(Touches(host.MouseFrame(onPin, down: false)));
        Assert.Equal(0, host.Mouse.PinnedCount);
    }

    [Fact]
    public void A_click_beside_a_fingertip_is_a_new_finger()
    {
        using var host = new HostInput();
        host.MouseFrame(A, down: true);
        host.MouseFrame(A, down: false, ctrl: true);
        // 41 pixels to the side is just out of the fingertip's reach, so the pin stays and a
        // second finger begins.
        var beside = A + new Vector2(41, 0);
        Assert.Equal(new[] { new Touch(1, beside, TouchPhase.Began), new Touch(0, A, TouchPhase.Stationary) }, Touches(host.MouseFrame(beside, down: true)));
    }

    [Fact]
    public void Pins_keep_one_finger_free_for_the_pointer()
    {
        using var host = new HostInput();
        for (int i = 0; i < InputFrame.MaxTouches; i++)
        {
            // The points lie 60 pixels apart, beyond the reach of a fingertip, so no press lands
            // on an earlier pin and ends it.
            var at = new Vector2(60 + i * 60, 300);
            host.MouseFrame(at, down: true);
            host.MouseFrame(at, down: false, ctrl: true);
        }
        // The last round's release with Ctrl is an ordinary release, as one more pin would leave
        // no touch for the pointer.
        Assert.Equal(InputFrame.MaxTouches - 1, host.Mouse.PinnedCount);
        var touches = Touches(host.Frame());
        Assert.Equal(InputFrame.MaxTouches - 1, touches.Length);
        Assert.All(touches, t => Assert.Equal(TouchPhase.Stationary, t.Phase));

        // The pins hold ids 0 to 8, so the pointer gets 9, the last of ten. It comes first in the
        // frame, ahead of the pins.
        Assert.Equal(new Touch(9, C, TouchPhase.Began), Touches(host.MouseFrame(C, down: true))[0]);
    }

    [Fact]
    public void Losing_the_window_cancels_the_held_finger_and_every_pin()
    {
        using var host = new HostInput();
        host.MouseFrame(A, down: true);
        host.MouseFrame(A, down: false, ctrl: true);
        host.MouseFrame(B, down: true);
        // Both fingers are cancelled where they last were; the pointer's new position C is not
        // taken over.
        Assert.Equal(new[] { new Touch(1, B, TouchPhase.Canceled), new Touch(0, A, TouchPhase.Canceled) }, Touches(host.MouseFrame(C, down: true, windowActive: false)));
        // The button is still down, but no finger begins while the window is inactive.
        Assert.Empty(Touches(host.MouseFrame(C, down: true, windowActive: false)));
        Assert.Equal(0, host.Mouse.PinnedCount);

        // Back in the window, a button still held from before starts a fresh finger.
        Assert.Equal(new[] { new Touch(0, C, TouchPhase.Began) }, Touches(host.MouseFrame(C, down: true)));
    }

    [Fact]
    public void Pins_go_with_their_screen()
    {
        using var host = new HostInput();
        host.MouseFrame(A, down: true);
        host.MouseFrame(A, down: false, ctrl: true);
        // Cancelling is not silent: the pin appears once more as Canceled in the next frame, so
        // the game can let go of what it held, and is gone after that.
        host.Mouse.CancelPins();
        Assert.Equal(new[] { new Touch(0, A, TouchPhase.Canceled) }, Touches(host.Frame()));
        Assert.Empty(Touches(host.Frame()));
        Assert.Equal(0, host.Mouse.PinnedCount);
    }

    [Fact]
    public void The_focus_lost_event_cancels_screen_fingers_and_their_late_lifts_end_nothing()
    {
        using var host = new HostInput();
        host.WatchSdl();
        SdlEvents.Down(1001, A);
        SdlEvents.Down(2002, B);
        host.SdlFrame();
        // This motion has not reached a frame when focus is lost, so the finger is cancelled at B,
        // its last reported place, and not at C.
        SdlEvents.Motion(2002, C);
        host.FocusLost();
        Assert.Equal(new[] { new Touch(0, A, TouchPhase.Canceled), new Touch(1, B, TouchPhase.Canceled) }, Touches(host.SdlFrame()));
        Assert.False(host.Sdl!.AnyDown);

        // SDL may still deliver the lifts of fingers already cancelled. They match no finger in
        // the table and must not give a second end.
        SdlEvents.Up(1001, A);
        SdlEvents.Up(2002, C);
        Assert.Empty(Touches(host.SdlFrame()));
    }

    [Fact]
    public void While_a_touch_screen_finger_is_down_the_pointer_it_drags_is_no_finger_of_its_own()
    {
        using var host = new HostInput();
        // A press that begins while the touch screen is in use is ignored until it is released,
        // even after the screen is free again. Only the next press makes a finger.
        Assert.Empty(Touches(host.MouseFrame(A, down: true, touchScreenInUse: true)));
        Assert.Empty(Touches(host.MouseFrame(B, down: true)));
        Assert.Empty(Touches(host.MouseFrame(B, down: false)));
        Assert.Single(Touches(host.MouseFrame(B, down: true)));
    }

    [Fact]
    public void Two_screen_fingers_from_sdl_events_are_two_touches_with_their_own_ids_and_phases()
    {
        using var host = new HostInput();
        host.WatchSdl();
        SdlEvents.Down(1001, A);
        SdlEvents.Down(2002, B);
        // SDL's ids 1001 and 2002 become the touch ids 0 and 1, in order of arrival.
        Assert.Equal(new[] { new Touch(0, A, TouchPhase.Began), new Touch(1, B, TouchPhase.Began) }, Touches(host.SdlFrame()));
        Assert.True(host.Sdl!.AnyDown);

        SdlEvents.Motion(2002, C);
        Assert.Equal(new[] { new Touch(0, A, TouchPhase.Stationary), new Touch(1, C, TouchPhase.Moved) }, Touches(host.SdlFrame()));

        // A third finger tapped between two frames still shows its beginning, then its end.
        SdlEvents.Up(1001, A);
        // Down and lift arrive before the same frame, so the end is held back for one frame, as
        // for a quick mouse click.
        SdlEvents.Down(3003, B);
        SdlEvents.Up(3003, B);
        Assert.Equal(new[] { new Touch(0, A, TouchPhase.Ended), new Touch(1, C, TouchPhase.Stationary), new Touch(2, B, TouchPhase.Began) }, Touches(host.SdlFrame()));
        Assert.Equal(new[] { new Touch(1, C, TouchPhase.Stationary), new Touch(2, B, TouchPhase.Ended) }, Touches(host.SdlFrame()));

        // A freed id is given to the next finger; the finger still down keeps its own.
        SdlEvents.Down(4004, A);
        // Touches are listed by age and not by id, so finger 1 stands before the newer finger 0.
        Assert.Equal(new[] { new Touch(1, C, TouchPhase.Stationary), new Touch(0, A, TouchPhase.Began) }, Touches(host.SdlFrame()));
        SdlEvents.Up(2002, C);
        SdlEvents.Up(4004, A);
        // Both fingers end in one frame; only the number of ends is checked, not their order.
        Assert.Equal(2, Touches(host.SdlFrame()).Count(t => t.Phase == TouchPhase.Ended));
        Assert.False(host.Sdl!.AnyDown);
    }

    [Fact]
    public void An_sdl_finger_is_placed_relative_to_the_view_inside_the_window()
    {
        using var host = new HostInput();
        host.WatchSdl();
        SdlEvents.Down(7, new Vector2(360, 540));
        // The event holds shares of the window, here 0.5 and 0.5. In a window of 1440 x 1080 that
        // is (720, 540), and taking off the view's corner at (360, 0) gives (360, 540).
        host.Sdl!.Apply(new Vector2(1440, 1080), new Vector2(360, 0));
        Assert.Equal(new Touch(0, new Vector2(360, 540), TouchPhase.Began), Touches(host.Frame())[0]);
        SdlEvents.Up(7, new Vector2(360, 540));
        host.SdlFrame();
    }
}
