namespace Furrow.Engine;

/// <summary>A fault in a content file; the message names file, line, column and where in the data.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string message)
        : base(message)
    {
    }

    public SceneFileException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public SceneFileException()
    {
    }
}
