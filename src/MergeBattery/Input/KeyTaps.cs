using Raylib_cs;

namespace MergeBattery.Input;

/// <summary>
/// The keys pressed since the last frame. raylib's IsKeyPressed compares the key's state once a frame and
/// misses a key pressed and released in between; its queue of pressed keys is filled by the key callback,
/// one event at a time, and keeps it. Both are read, so nothing either sees is lost.
/// </summary>
internal sealed class KeyTaps
{
    // raylib's key codes (its MAX_KEYBOARD_KEYS).
    readonly bool[] _queued = new bool[512];

    /// <summary>Takes the frame's queued presses; once a frame, before asking about keys.</summary>
    public void Collect()
    {
        Array.Clear(_queued);
        // The queue holds at most 16 presses and empties at every poll: this ends.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if ((uint)key < (uint)_queued.Length) _queued[key] = true;
        }
    }

    public bool Pressed(KeyboardKey key) => Queued((int)key) || Raylib.IsKeyPressed(key);

    /// <summary>The key's press was in this frame's queue.</summary>
    public bool Queued(int key) => (uint)key < (uint)_queued.Length && _queued[key];
}
