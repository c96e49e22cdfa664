namespace Orlick.Core.UI;

/// <summary>Marks a screen that plays the window open and close sounds when it shows and hides.</summary>
public interface IWithWindowOpenCloseSound
{
}
