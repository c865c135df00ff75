using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Shows the Forest star total out of 24.</summary>
public class StarsOnly : Behaviour
{
    public string worldStarsKey = Keys.ForestStars;
    public Text? textObj;

    protected override void OnStart()
    {
        if (!textObj.IsAlive()) return;
        // The counter always shows the Forest total, whatever key the field was given.
        textObj!.Value = Prefs.HasKey(Keys.ForestStars) ? Keys.Decimal(Prefs.GetInt(Keys.ForestStars)) + " / 24 " : "0 / 24 ";
    }
}
