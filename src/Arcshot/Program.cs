namespace Arcshot.Desktop; public static class Program { public static int Main(string[] args) { System.Console.WriteLine("Arcshot"); return 0; } }
