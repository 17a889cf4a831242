namespace Fathom.Host.Diagnostics;

/// <summary>The game's log. Lines are plain text; exceptions carry their stack.</summary>
public interface ILog
{
    void Info(string message);

    void Warn(string message);

    void Error(string message, Exception? exception = null);
}
