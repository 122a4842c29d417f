using System.Numerics;

namespace FourBanners.Engine;

/// <summary>An on-screen stick that a script (the headless runner, a test) can hold at a raw value.</summary>
public interface IScriptableStick
{
    void SetScriptedValue(Vector2 value);
}

/// <summary>An on-screen control pressed by name: the same gates apply as for a pointer press.</summary>
public interface IScriptablePress
{
    void ScriptedPress(bool down);
    void ScriptedClick();
}

/// <summary>A text box a script types into; false when the player could not type there now.</summary>
public interface IScriptableText
{
    bool ScriptedType(string text, bool submit);
}

/// <summary>A drag field (the camera field) that a script can drag by pixels over one frame.</summary>
public interface IScriptableDrag
{
    void ScriptedDrag(Vector2 pixels);
}
