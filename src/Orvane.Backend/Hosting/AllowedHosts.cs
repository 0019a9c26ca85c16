using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Orvane.Backend.Hosting;

/// <summary>
/// Host names the service answers to, so that a forged Host header cannot choose the addresses the
/// configuration hands out: the listen addresses (every address of this machine for a wildcard one),
/// and the host of --public-url.
/// </summary>
public static class AllowedHosts
{
    public static string[] For(BackendSettings settings)
    {
        if (settings.AllowedHosts.Length > 0) return settings.AllowedHosts;
        var hosts = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (settings.Urls.Length == 0) AddLoopback(hosts);
        foreach (var url in settings.Urls)
        {
            var host = Microsoft.AspNetCore.Http.BindingAddress.Parse(url).Host;
            if (host is "0.0.0.0" or "[::]" or "::" or "*" or "+") AddMachine(hosts);
            else if (host is "localhost" || IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)) { AddLoopback(hosts); hosts.Add(host); }
            else hosts.Add(host);
        }
        if (!string.IsNullOrEmpty(settings.PublicBaseAddress)) hosts.Add(new Uri(settings.PublicBaseAddress).Host);
        return hosts.ToArray();
    }

    static void AddLoopback(HashSet<string> hosts)
    {
        hosts.Add("127.0.0.1");
        hosts.Add("[::1]");
        hosts.Add("localhost");
    }

    static void AddMachine(HashSet<string> hosts)
    {
        AddLoopback(hosts);
        hosts.Add(Dns.GetHostName());
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    hosts.Add(a.Address.AddressFamily == AddressFamily.InterNetworkV6
                        ? "[" + new IPAddress(a.Address.GetAddressBytes()) + "]"   // without the scope id
                        : a.Address.ToString());
        }
        catch (NetworkInformationException)
        {
            // the loopback names still work
        }
    }
}
