namespace Engine.Input;

/// <summary>Key codes; the escape key (the phone's back key) is 27.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Return = 13,
    Escape = 27,
    Space = 32,
}
