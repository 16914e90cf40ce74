namespace TofiAR.Tools.CharGen; public static class Preview { public static IEnumerable<string> WriteAll(string folder) { yield break; } }
