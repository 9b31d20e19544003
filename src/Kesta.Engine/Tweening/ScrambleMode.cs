namespace Kesta.Engine.Tweening;

/// <summary>What a text tween shows in place of the characters it has not reached yet.</summary>
public enum ScrambleMode
{
    /// <summary>Nothing: the text grows from its start.</summary>
    None,

    /// <summary>Random upper- and lower-case letters and digits.</summary>
    All,

    Uppercase,
    Lowercase,
    Numerals,

    /// <summary>Characters drawn from the tween's own set.</summary>
    Custom,
}
