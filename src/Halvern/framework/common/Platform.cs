namespace Velmor.Common;

/// <summary>The platform this build is for. This is the desktop build: not the editor, not Android, not iOS.</summary>
public static class Platform
{
    public static bool IsEditor => false;

    public static bool IsAndroid => false;

    public static bool IsIos => false;
}
