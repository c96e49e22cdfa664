namespace Velmor.Common.Factories;

/// <summary>Creates through the factory of the platform this build is for (<see cref="Platform"/>).</summary>
public class PlatformFactory<T> : IFactory<T>
{
    private readonly IFactory<T> _android;
    private readonly IFactory<T> _ios;
    private readonly IFactory<T> _editor;

    public PlatformFactory(IFactory<T> android, IFactory<T> ios, IFactory<T> editor)
    {
        _android = android ?? throw new ArgumentNullException(nameof(android));
        _ios = ios ?? throw new ArgumentNullException(nameof(ios));
        _editor = editor ?? throw new ArgumentNullException(nameof(editor));
    }

    /// <summary>The desktop build is none of the three platforms, so it has no factory to use.</summary>
    public virtual T Create()
    {
        if (Platform.IsEditor)
        {
            return _editor.Create();
        }

        if (Platform.IsAndroid)
        {
            return _android.Create();
        }

        if (Platform.IsIos)
        {
            return _ios.Create();
        }

        throw new PlatformNotSupportedException("No factory for this platform: the desktop build is neither the editor, Android nor iOS.");
    }
}
