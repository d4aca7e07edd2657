/*
 * Checks what CustomAdController answers about location, device identifier and permissions,
 * together with the two components that supply it. MetaLocation looks up a position within a time
 * limit, and OaidManager keeps the identifier it is sent. A test adds the component to a game
 * object, runs its Init or callback, then asks a controller. FakeLocation takes the place of the
 * device service, so delay, failure and the user's switch can be set per test.
 */
using OreGuard.Engine;
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Platform;

public class ProviderTests
{
    /// <summary>A location service that starts within the given seconds of game time.</summary>
    sealed class FakeLocation : ILocationService
    {
        public float startsAfter;
        public bool fails, started, stopped;
        float startedAt;
        public bool isEnabledByUser { get; set; } = true;
        /// <summary>
        /// Worked out anew on each read, and the order of the cases matters: a failure shows up
        /// after the start delay has passed. With startsAfter 2 and fails set, it reads
        /// Initializing at 1 second and Failed at 2.
        /// </summary>
        public LocationServiceStatus status =>
            !started || stopped ? LocationServiceStatus.Stopped
            : Time.time - startedAt < startsAfter ? LocationServiceStatus.Initializing
            : fails ? LocationServiceStatus.Failed : LocationServiceStatus.Running;
        public (float latitude, float longitude, float horizontalAccuracy) lastData => (31.2f, 121.5f, 8f);
        public void Start(float accuracy, float distance) { started = true; startedAt = Time.time; }
        public void Stop() => stopped = true;
    }

    [Fact]
    public void OnADesktopTheProvidersAnswerNothing()
    {
        using var h = new GameHarness();
        h.Step();
        var controller = new CustomAdController();
        Assert.False(controller.CanUseLocation);
        // Null while no MetaLocation exists. Once the component is there, the same call gives a
        // location of zeros, even if no position was found.
        Assert.Null(controller.GetLocation());
        Assert.Null(controller.GetDevOaid());            // no identifier manager
        Assert.False(controller.CanUseWifiState || controller.CanUsePhoneState || controller.CanUseWriteExternal
                     || controller.CanUseAndroidId || controller.Alist);
        Assert.Null(controller.GetDevImei());
        Assert.Null(controller.ProvideCustomer());

        var loc = new GameObject("Location").AddComponent<MetaLocation>();
        loc.Init();
        // Longer than the ten-second limit, so the lookup has ended by the time it is checked.
        h.RunFor(12f);
        Assert.False(controller.CanUseLocation);
        Assert.Equal(new AdLocation(0, 0, 0), controller.GetLocation());

        var oaid = new GameObject("Oaid").AddComponent<OaidManager>();
        oaid.Init();
        Assert.Equal("", controller.GetDevOaid());
        Assert.Equal("", oaid.oaid);
    }

    [Theory]
    [InlineData(3f, false, true)]
    [InlineData(8.5f, false, true)]
    [InlineData(9.5f, false, false)]     // ready only after the tenth wait: not taken
    [InlineData(30f, false, false)]      // still starting: given up, the service left running
    [InlineData(2f, true, false)]
    public void TheLocationLookupWaitsAtMostTenSeconds(float startsAfter, bool fails, bool taken)
    {
        using var h = new GameHarness();
        h.Step();
        var service = new FakeLocation { startsAfter = startsAfter, fails = fails };
        var loc = new GameObject("Location").AddComponent<MetaLocation>();
        loc.service = service;
        loc.Init();
        h.RunFor(15f);
        Assert.Equal(taken, loc.permitted);
        // The service is stopped after a position was taken; a failed or abandoned lookup leaves
        // it without a Stop call.
        Assert.Equal(taken, service.stopped);
        Assert.Equal(taken ? new AdLocation(31.2f, 121.5f, 8f) : new AdLocation(0, 0, 0), loc.location);
        // The controller allows location after a successful lookup, not merely because the
        // component exists.
        Assert.Equal(taken, new CustomAdController().CanUseLocation);
    }

    [Fact]
    public void ALocationServiceSwitchedOffIsNotStarted()
    {
        using var h = new GameHarness();
        var service = new FakeLocation { isEnabledByUser = false };
        var loc = new GameObject("Location").AddComponent<MetaLocation>();
        loc.service = service;
        loc.Init();
        h.RunFor(2f);
        // The user's switch is checked before Start, so the service is not touched.
        Assert.False(service.started);
        Assert.False(loc.permitted);
    }

    [Fact]
    public void TheFirstIdentifierManagerStaysAndKeepsWhatTheAndroidSideSends()
    {
        using var h = new GameHarness();
        var first = new GameObject("Oaid1").AddComponent<OaidManager>();
        var second = new GameObject("Oaid2").AddComponent<OaidManager>();
        Assert.Same(first, OaidManager.Instance);
        // Called directly here, in place of the message from the Android side.
        first.OnOaidReceived("id-42");
        Assert.Equal("id-42", new CustomAdController().GetDevOaid());
        Assert.True(Log.Contains("我的OAID Received: id-42"));
        first.OnOaidPermissionDenied();
        Assert.True(Log.Contains("我的User denied OAID permission."));
        EngineObject.DestroyImmediate(first.gameObject);
        // Destroying the first manager empties Instance; the second one does not move up into its
        // place.
        Assert.Null(OaidManager.Instance);
        _ = second;
    }

    [Fact]
    public void TheStoragePermissionAnswersTheWifiQuestion()
    {
        // The permission check is passed in as a function. This one grants storage reading alone,
        // so a yes to the wifi question must come from that permission.
        var c = new CustomAdController(p => p == "android.permission.READ_EXTERNAL_STORAGE");
        Assert.True(c.CanUseWifiState);
    }
}
