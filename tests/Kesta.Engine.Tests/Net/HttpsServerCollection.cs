/*
 * Shares one HttpsTestServer among the test classes that name this collection.
 */
using Xunit;

namespace Kesta.Engine.Tests.Net;

[CollectionDefinition(Name)]
public sealed class HttpsServerCollection : ICollectionFixture<HttpsTestServer>
{
    public const string Name = "HTTPS server";
}
