using TofiAR.Platform;

namespace TofiAR.App;

/// <summary>An empty script some scenes carry; it has no behaviour.</summary>
public class TestCompression : Script
{
}
