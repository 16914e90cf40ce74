using TofiAR.Platform;

namespace TofiAR.App.Lessons.Prayer;

/// <summary>An empty script some prayer scenes carry; nothing refers to it.</summary>
public class lib_Func_BerdoaAR : Script
{
}
