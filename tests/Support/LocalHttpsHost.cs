/*
 * The constructor makes the certificate, gives it to Kestrel and blocks until the server has
 * started, so a constructed instance can take requests at once. A client combines Port with a
 * handler from TrustingHandler, which compares the presented certificate with the one held here.
 * Dispose stops the server before releasing the certificate it serves with.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Support;

/// <summary>
/// A Kestrel server on 127.0.0.1 over HTTPS, on a free port, with a self-signed certificate made here that only
/// handlers from <see cref="TrustingHandler"/> trust. Every request goes to the given answer.
/// </summary>
public sealed class LocalHttpsHost : IDisposable
{
    private readonly WebApplication m_App;
    private readonly X509Certificate2 m_Certificate;

    public LocalHttpsHost(RequestDelegate answer)
    {
        m_Certificate = MakeCertificate();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(1));
        // Port 0 lets the system pick a free port, so several hosts can run side by side.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(m_Certificate)));
        m_App = builder.Build();
        m_App.Run(answer);
        m_App.StartAsync().GetAwaiter().GetResult();
        Port = new Uri(m_App.Urls.First()).Port;
    }

    public int Port { get; }

    /// <summary>An HTTP handler that trusts exactly this server's certificate.</summary>
    public SocketsHttpHandler TrustingHandler()
    {
        // The callback captures these bytes rather than the certificate object, and ignores the
        // policy errors a self-signed certificate raises; a missing certificate is refused.
        var expected = m_Certificate.RawData;
        return new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) => certificate is not null && certificate.GetRawCertData().AsSpan().SequenceEqual(expected),
            },
        };
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
#pragma warning disable RS0030 // a certificate is checked against the machine's clock, not the game's
        var now = DateTimeOffset.UtcNow;
#pragma warning restore RS0030
        using var created = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(1));
        // The PKCS#12 round trip yields a certificate with its own private key, which outlives
        // created and key, both disposed on return.
        return X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pfx), null);
    }

    public void Dispose()
    {
        // Requests still running get the one-second shutdown timeout set in the constructor.
        m_App.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)m_App).Dispose();
        m_Certificate.Dispose();
    }
}
