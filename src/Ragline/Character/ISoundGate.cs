namespace Ragline.Character;

/// <summary>
/// Whether a stickman may play its sounds now. The stickman owns the question and a screen that shows stickmen
/// answers it (the menu's showcase is quiet while a panel covers it), so the stickman names no screen.
/// </summary>
public interface ISoundGate
{
    bool CanPlaySound();
}
