namespace Velto.Raylib.Input;

/// <summary>
/// Turns what the platform says of a button at a poll (held now; pressed since the last poll) into the frame's
/// state: a press already let go is held for this frame and released in the next, and a new press of a button
/// still shown as held (its release fell between two frames) is released and pressed again.
/// </summary>
internal static class QuickPress
{
    public static void Feed(InputState s, int button, bool heldNow, int pressesSincePoll)
    {
        if (pressesSincePoll > 0 && s.GetMouseButton(button)) s.SetMouseButton(button, false);
        s.SetMouseButton(button, heldNow || pressesSincePoll > 0);
    }
}
