using System.Net.Sockets;
using System.Text.RegularExpressions;
using CragRescue.Engine;
using CragRescue.Platform.Remote;

namespace CragRescue.Game.Tests.Ads;

/// <summary>The embedded content server and the options that choose the remote folder.</summary>
public class RemoteServerTests
{
    static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false });

    [Fact]
    public async Task TheServerServesOnlyTheFilesOfItsFolderOnLoopback()
    {
        using var remote = new RemoteFixture();
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(remote.Folder)!, "secret.txt"), "outside");
        Assert.Equal("127.0.0.1", remote.Server.BaseUrl.Host);

        var xml = await Client.GetAsync(remote.Url("allcomman.xml"));
        Assert.Equal(200, (int)xml.StatusCode);
        Assert.StartsWith("application/xml", xml.Content.Headers.ContentType!.ToString());
        Assert.Equal("video/mp4", (await Client.GetAsync(remote.Url("videos/SnowPeaks.mp4"))).Content.Headers.ContentType!.MediaType);
        foreach (var escape in new[] { "../secret.txt", "..%2fsecret.txt", "%2e%2e/secret.txt", "videos/..%2f..%2fsecret.txt", "", "videos/" })
            Assert.Equal(404, (int)(await Client.GetAsync(remote.Url(escape))).StatusCode);
    }

    [Theory]
    [InlineData(new[] { "--remote", "https://cdn.example.com/cr/" }, "https://cdn.example.com/cr/", false)]
    [InlineData(new[] { "--offline" }, null, true)]
    public void TheRemoteOptionsAreRead(string[] args, string? remote, bool offline)
    {
        var cl = CommandLine.Parse(args);
        Assert.Equal((remote, offline), (cl.Remote, cl.Offline));
    }

    [Theory]
    [InlineData("--remote", "file:///etc/")]
    [InlineData("--remote", "ftp://example.com/")]
    [InlineData("serve-remote", "--port", "70000")]
    public void UnsafeOrImpossibleRemoteOptionsAreRefused(params string[] args)
        => Assert.Throws<FormatException>(() => CommandLine.Parse(args));

    [Fact]
    public void ALaunchServesTheShippedFolderUntilItEndsAndOfflineStartsNone()
    {
        var dir = Directory.CreateTempSubdirectory("cr-serve-").FullName;
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dir }));
            var log = File.ReadAllText(Path.Combine(dir, "game.log"));
            var url = Regex.Match(log, @"remote folder: serving .* at (http://127\.0\.0\.1:(\d+)/)");
            Assert.True(url.Success, log);
            // Stopped at exit: nothing listens on its port any more.
            using (var probe = new TcpClient())
                Assert.ThrowsAny<SocketException>(() => probe.Connect("127.0.0.1", int.Parse(url.Groups[2].Value)));

            File.Delete(Path.Combine(dir, "game.log"));
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "5", "--data-dir", dir, "--offline" }));
            log = File.ReadAllText(Path.Combine(dir, "game.log"));
            Assert.Contains("offline: no data connection", log);
            Assert.DoesNotContain("serving", log);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(null, false, false, true)]
    [InlineData("https://cdn.example.com/cr/", false, false, false)]
    [InlineData(null, true, false, false)]
    [InlineData(null, false, true, false)]
    public void TheServerBegunBeforeTheLaunchIsTheOneItServes(string? remote, bool offline, bool settingsName, bool serves)
    {
        var dir = Directory.CreateTempSubdirectory("cr-early-").FullName;
        try
        {
            if (settingsName) File.WriteAllText(Path.Combine(dir, RemoteFolder.SettingsFile), """{ "remote": "https://cdn.example.com/crag" }""");
            var serving = RemoteFolder.StartServing(remote, offline, dir, ContentLocator.Find());
            Assert.Equal(serves, serving is not null);
            using var host = new CragRescue.Engine.Hosting.HeadlessHost(new RuntimeOptions { DataDir = dir });
            using var server = RemoteFolder.Configure(remote, offline, dir, ContentLocator.Find(), serving);
            Assert.Same(serving?.Result, server);
            if (server is not null) Assert.Equal(server.BaseUrl.AbsoluteUri, RemoteFolder.Url);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheSettingsFileNamesTheFolderWhenTheCommandLineDoesNot()
    {
        var dir = Directory.CreateTempSubdirectory("cr-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, RemoteFolder.SettingsFile), """{ "remote": "https://cdn.example.com/crag" }""");
            using var host = new CragRescue.Engine.Hosting.HeadlessHost(new RuntimeOptions { DataDir = dir });
            Assert.Null(RemoteFolder.Configure(null, false, dir, ContentLocator.Find()));
            Assert.Equal("https://cdn.example.com/crag/", RemoteFolder.Url);
            Assert.Equal("https://cdn.example.com/crag/Casual.xml", RemoteFolder.UrlOf("Casual.xml"));
            RemoteFolder.Configure("http://127.0.0.1:9/x/", false, dir, ContentLocator.Find());
            Assert.Equal("http://127.0.0.1:9/x/", RemoteFolder.Url); // the command line wins
        }
        finally { Directory.Delete(dir, true); }
    }
}
