using BallContent;

// Writes the ball content under the content folder given as the first argument (default: ./content).
// Deterministic: running it again rewrites the same bytes.
var content = Path.GetFullPath(args.Length > 0 ? args[0] : "content");
if (!File.Exists(Path.Combine(content, "README.md"))) { Console.Error.WriteLine($"{content} is not the content folder"); return 1; }

NumberAtlas.Write(Path.Combine(content, "Prefabs/Balls/Textures/BallNumbers.png"));
TrapTexture.Write(Path.Combine(content, "Prefabs/Balls/Textures/TrapStripes.png"));
BallMaterials.Write(Path.Combine(content, "Materials/24"));
CourseMaterials.Write(Path.Combine(content, "Materials/24"));
NumberSprites.Write(Path.Combine(content, "Prefabs/Balls/Sprites"));
FeedbackTextures.Write(Path.Combine(content, "Prefabs/Feedback"));
BallTemplates.Write(content);
CourseTemplates.Write(content);
Console.WriteLine($"ball content written under {content}");
return 0;
