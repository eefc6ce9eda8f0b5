using Skyhaul.Engine.Rendering;
using Skyhaul.Game.Art;

// Writes the application icon in every size a release ships: skyhaul-16.png … skyhaul-256.png in the folder given.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Icons OUTPUT_FOLDER   (writes skyhaul-SIZE.png for each icon size)");
    return 2;
}

Directory.CreateDirectory(args[0]);
foreach (int size in AppIcon.Sizes)
{
    string path = Path.Combine(args[0], $"skyhaul-{size}.png");
    PngEncoder.Save(AppIcon.Draw(size), path);
    Console.WriteLine(path);
}

return 0;
