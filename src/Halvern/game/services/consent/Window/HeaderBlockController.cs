/*
 * Picks one of three header layouts from the sprites it is given, switches the template's objects
 * on or off to match, and fills the images of that layout. Setup sets the state of each object on
 * every call, so it can run again with other sprites; references the template leaves null are
 * skipped.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Pavlet;

/// <summary>The window's header: no logo, a big company logo, or a small logo under the top image.</summary>
public sealed class HeaderBlockController : Behaviour
{
    // Set by the window's template.
    internal Image? _smallLogoImage;
    internal Image? _bigLogoImage;
    internal Image? _topImage;
    internal SceneObject? _headerContainer;
    internal SceneObject? _bigCompanyLogo;
    internal SceneObject? _smallCompanyLogo;
    internal SceneObject? _smallLogoExtraSpace;
    internal SceneObject? _smallLogoTopImage;

    private bool _hasCompanyLogo;
    private bool _isBigCompanyLogo;

    public void Setup(Sprite? logo, Sprite? topImage)
    {
        _hasCompanyLogo = logo != null;
        // The top image decides the size: a logo alone is big, a logo with a top image is small. A
        // top image without a logo hides the whole header.
        _isBigCompanyLogo = _hasCompanyLogo && topImage == null;
        var small = _hasCompanyLogo && !_isBigCompanyLogo;
        _headerContainer?.SetActive(_hasCompanyLogo);
        _bigCompanyLogo?.SetActive(_isBigCompanyLogo);
        _smallCompanyLogo?.SetActive(small);
        _smallLogoExtraSpace?.SetActive(small);
        _smallLogoTopImage?.SetActive(small);
        if (_isBigCompanyLogo && _bigLogoImage != null)
        {
            _bigLogoImage.Sprite = logo;
        }
        else if (small)
        {
            if (_smallLogoImage != null)
            {
                _smallLogoImage.Sprite = logo;
            }

            if (_topImage != null)
            {
                _topImage.Sprite = topImage;
            }
        }
    }
}
