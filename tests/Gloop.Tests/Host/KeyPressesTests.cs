/*
 * Shows how key events arriving between steps reach the game. Presses are counted and taken one at
 * a time, whereas a held key is asked about per step, and EndStep closes that step.
 */
using Gloop.Host.Input;

namespace Gloop.Tests.Host;

public class KeyPressesTests
{
    private const int Esc = 27, Ctrl = 162;

    [Fact]
    public void A_tap_between_two_steps_counts_once_and_auto_repeat_is_not_a_new_press()
    {
        var keys = new KeyPresses();
        keys.Down(Esc);
        keys.Up(Esc);
        Assert.True(keys.TakePress(Esc));
        Assert.False(keys.TakePress(Esc));

        // Three downs without an up between them are one press, so the second take finds nothing.
        keys.Down(Esc);
        keys.Down(Esc);
        keys.Down(Esc);
        Assert.True(keys.TakePress(Esc));
        Assert.False(keys.TakePress(Esc));
        keys.Up(Esc);

        // Two taps inside one frame are two presses, acted on in two steps.
        keys.Down(Esc);
        keys.Up(Esc);
        keys.Down(Esc);
        keys.Up(Esc);
        Assert.True(keys.TakePress(Esc));
        Assert.True(keys.TakePress(Esc));
        Assert.False(keys.TakePress(Esc));
    }

    [Fact]
    public void A_modifier_tapped_since_the_last_step_is_held_for_that_step_only()
    {
        var keys = new KeyPresses();
        keys.Down(Ctrl);
        keys.Up(Ctrl);
        Assert.True(keys.HeldThisStep(Ctrl));
        keys.EndStep();
        Assert.False(keys.HeldThisStep(Ctrl));

        // With no release this time, the key must still be held after EndStep, unlike the tap
        // above.
        keys.Down(Ctrl);
        keys.EndStep();
        Assert.True(keys.HeldThisStep(Ctrl));
        // The window lost the keyboard with Ctrl down; its release went elsewhere.
        keys.ReleaseAll();
        Assert.False(keys.HeldThisStep(Ctrl));
        keys.Down(Ctrl);
        Assert.True(keys.TakePress(Ctrl));
    }

    [Fact]
    public void Codes_outside_the_table_are_ignored()
    {
        var keys = new KeyPresses();
        // One code below the table and one above: neither may throw, and asking about them answers
        // false.
        keys.Down(-1);
        keys.Down(4096);
        Assert.False(keys.TakePress(4096));
        Assert.False(keys.HeldThisStep(-1));
    }
}
