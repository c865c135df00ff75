namespace TorqueTrails.Engine;

/// <summary>The HTTP, image and game-services facilities, found on the host's services (or made on first use).</summary>
public static class ServiceLookup
{
    /// <summary>The HTTP client; a default one (standard size and time limits) is made on first use.</summary>
    public static WebClient Web(this PlatformServices services)
    {
        var web = services.Get<WebClient>();
        if (web == null)
        {
            web = new WebClient();
            services.Set(web);
        }
        return web;
    }

    /// <summary>The image decoder the window layer registered, or null when none is available.</summary>
    public static IImageDecoder? ImageDecoder(this PlatformServices services) => services.Get<IImageDecoder>();

    /// <summary>The game-services core; a local one is made on first use.</summary>
    public static IGameServicesCore GameServicesCore(this PlatformServices services)
    {
        var core = services.Get<IGameServicesCore>();
        if (core == null)
        {
            core = new LocalGameServicesCore();
            services.Set(core);
        }
        return core;
    }
}
