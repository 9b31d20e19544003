namespace Kesta.Engine.Animation;

/// <summary>A skeleton file that cannot be read; the message names the file, the item and the problem.</summary>
public sealed class SkeletonDataException : Exception
{
    public SkeletonDataException(string file, string item, string problem, Exception? inner = null)
        : base($"{file}: {item}: {problem}", inner)
    {
        File = file;
        Item = item;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>What in the file is wrong, for example "bone 'lid'" or "animation 'open', bone 'lid', rotate key 2".</summary>
    public string Item { get; }

    public string Problem { get; }
}
