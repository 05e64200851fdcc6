using Velmora.Engine;

namespace Velmora.Desktop.Tests;

public sealed class RaylibInputTests
{
    [Theory]
    // held before the read, pressed since the last read, down now: what the frame sees (down, up, held after)
    [InlineData(false, true, false, true, true, false)]   // a tap shorter than a frame
    [InlineData(false, true, true, true, false, true)]    // pressed and still held
    [InlineData(true, false, true, false, false, true)]   // held on
    [InlineData(true, false, false, false, true, false)]  // let go
    [InlineData(true, true, true, true, true, true)]      // let go and pressed again between two reads
    [InlineData(false, false, true, true, false, true)]   // down without a press seen (focus came back)
    public void A_key_read_reports_each_press_and_release_since_the_last_read(
        bool heldBefore, bool pressed, bool isDown, bool down, bool up, bool heldAfter)
    {
        var input = new InputState();
        if (heldBefore) input.KeyPress(Key.Escape);
        input.EndFrame();
        RaylibInput.ReadKey(input, Key.Escape, pressed, isDown);
        Assert.Equal((down, up, heldAfter), (input.GetKeyDown(Key.Escape), input.GetKeyUp(Key.Escape), input.GetKey(Key.Escape)));
    }
}
