/*
 * Shows and flips a stored sound setting. OnStart draws the stored state and hooks the button; a
 * click then writes the opposite value, redraws and switches the main camera's listener. A stored
 * value other than 0 or 1 matches no case and changes nothing.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The sound toggle: 0 under its key is sound on, 1 sound off; it mutes by the camera's listener.</summary>
public sealed class SoundOnOffScript : Behaviour
{
    public string soundKey = Keys.Sound;
    public Sprite? offImage;
    public Sprite? onImage;
    public SceneObject? SoundOn;
    public SceneObject? SoundOff;

    protected override void OnStart()
    {
        IntializeOnOff();
        if (SceneObject.GetComponent<Button>() is { } b) b.OnClick += SoundClick;
    }

    public void IntializeOnOff()
    {
        switch (Prefs.GetInt(soundKey))
        {
            case 1: Show(false); break;
            case 0: Show(true); break;
        }
    }

    public void SoundClick()
    {
        switch (Prefs.GetInt(soundKey))
        {
            case 0:
                Prefs.SetInt(soundKey, 1);
                Show(false);
                SetListener(false);
                break;
            case 1:
                Prefs.SetInt(soundKey, 0);
                Show(true);
                SetListener(true);
                break;
        }
    }

    private void Show(bool on)
    {
        // The state can show as a swapped sprite, as two toggled objects or as both; whichever is
        // absent is skipped.
        if (SceneObject.GetComponent<Image>() is { } img) img.Sprite = on ? onImage : offImage;
        SoundOn?.SetActive(on);
        SoundOff?.SetActive(!on);
    }

    private void SetListener(bool on)
    {
        // Looked up on each click, so it acts on whichever camera is the main one then.
        var listener = Camera.MainOf(Scene)?.SceneObject.GetComponent<AudioListener>();
        if (listener != null) listener.Enabled = on;
    }
}
