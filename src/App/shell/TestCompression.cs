using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>An empty script some scenes carry; it has no behaviour.</summary>
public class TestCompression : Script
{
}
