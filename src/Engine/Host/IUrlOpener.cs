namespace Engine;

/// <summary>Asks the desktop to open a link.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false when the link was refused or could not be opened.</summary>
    bool Open(string url);
}
