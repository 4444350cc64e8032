namespace TeenPatti.Framework.UI;

/// <summary>A layout file that cannot be built; the message names the file and the element path.</summary>
public sealed class LayoutException : Exception
{
    /// <summary>Reports <paramref name="problem"/> at <paramref name="elementPath"/> (empty for the whole file) of the layout <paramref name="source"/>.</summary>
    public LayoutException(string source, string elementPath, string problem, Exception? inner = null)
        : base(Format(source, elementPath, problem), inner)
    {
        Source = source;
        ElementPath = elementPath;
        Problem = problem;
    }

    /// <summary>The file (or name given for an in-memory layout).</summary>
    public new string Source { get; }

    /// <summary>Where in the tree the problem is ("Canvas/Seat0/Avatar"), or empty for the file as a whole.</summary>
    public string ElementPath { get; }

    /// <summary>What is wrong, without the file and path that the message adds.</summary>
    public string Problem { get; }

    private static string Format(string source, string path, string problem) =>
        path.Length == 0 ? $"{source}: {problem}" : $"{source}: {path}: {problem}";
}
