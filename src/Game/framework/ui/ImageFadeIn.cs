/*
 * Blends an image's colour over unscaled time: creation records the target, enabling blanks the
 * image and starts the blend, and late frames advance it until the configured time has passed.
 */
using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>Fades its image in from transparent black to its authored colour, in real time, every time it is shown.</summary>
public sealed class ImageFadeIn : Behaviour
{
    Color _startColor;
    Color _imageColor;
    Image? _image;
    bool _animate;
    float _time;

    protected override void OnCreated()
    {
        _image = GetComponent<Image>();
        // Must be read before OnEnabled blanks the image, or the fade would end on transparent
        // black.
        _imageColor = _image?.Color ?? Color.White;
        _startColor = new Color(0f, 0f, 0f, 0f);
    }

    protected override void OnEnabled()
    {
        if (_image is not null) _image.Color = _startColor;
        _animate = true;
    }

    protected override void OnDisabled()
    {
        if (_image is not null) _image.Color = _startColor;
        // Enabling does not reset the timer, so it is cleared here for the next showing.
        _time = 0f;
    }

    protected override void OnLateFrame()
    {
        if (!_animate) return;
        _time += Clock.UnscaledDeltaTime;
        var fadeTime = SA.Settings.otherSettings.imageFadeInTime;
        // Clamped because the blend below is not: 0.6 s of a 0.5 s fade gives 1, not 1.2. A fade
        // time of zero or less gives the full colour at once.
        var k = fadeTime > 0f ? Math.Clamp(_time / fadeTime, 0f, 1f) : 1f;
        if (_image is not null) _image.Color = Color.LerpUnclamped(_startColor, _imageColor, k);
        if (_time > fadeTime) _animate = false;
    }
}
