using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Nuvo.Common;

namespace Nuvo.Ads;

/// <summary>HTTP methods of the ad-server client; every request uses <see cref="POST"/>.</summary>
public enum RequestMethob { POST = 0, GET = 1, PUT = 2 }
