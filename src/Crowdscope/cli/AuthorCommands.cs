/*
 * Builds the "author" branch of the command line, with one private builder for each authoring job.
 * A builder declares its arguments and options, then sets an action that runs only when that
 * command is invoked. The action reads the parsed values, hands the work to another class, and
 * writes results to the configured output and errors to the configured error writer. It turns the
 * failures it expects into a message and a failing exit code. Each action captures the option
 * objects that were added to its command, since values are looked up by those same objects.
 */
using System.CommandLine;
using Crowdscope.Engine;
using Crowdscope.Game;

namespace Crowdscope;

/// <summary>
/// The authoring subcommands that edit and generate the game's data files:
/// <c>crowdscope author generate-unique-name FILE [--object PATH] [--seed N]</c> and
/// <c>crowdscope author build-content [--out DIR] [--seed N]</c> and
/// <c>crowdscope author combine SCENE --object PATH [--per-source-materials]</c> and
/// <c>crowdscope author icon FILE [--size N]</c> and
/// <c>crowdscope author check [SCENE]</c>.
/// </summary>
public static class AuthorCommands
{
    /// <summary>
    /// Makes a new tree of commands on each call; nothing is read or written until an action of the
    /// tree is invoked.
    /// </summary>
    public static Command Build()
    {
        var author = new Command("author", "Authoring tools: edit and generate the game's scene and template files.");
        author.Subcommands.Add(GenerateUniqueName());
        author.Subcommands.Add(BuildContent());
        author.Subcommands.Add(Combine());
        author.Subcommands.Add(Icon());
        author.Subcommands.Add(Check());
        return author;
    }

    /// <summary>
    /// The names are drawn from one RandomService for the whole file, so a given seed fixes the
    /// sequence that the edit draws from.
    /// </summary>
    private static Command GenerateUniqueName()
    {
        var file = new Argument<string>("FILE") { Description = "Scene or template file to edit in place." };
        var target = new Option<string?>("--object")
        {
            HelpName = "PATH",
            Description = "Only this object (a slash path from the file's roots, e.g. SniperPosts/PostNorthRoof/Slot0); default: every one in the file.",
        };
        // The value is nullable so that the action can tell a missing seed from the valid seed 0.
        var seed = SeedOption("Seed of the names drawn (default: a fresh one).");
        var command = new Command("generate-unique-name", "Give every Item, Character or CharacterHolder found a new _UniqueName, UniqueCharName or ID.")
        {
            file, target, seed,
        };
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            // The ?? replaces only null, so --seed 0 is used as given. Without the option a
            // non-negative seed is drawn from the shared generator.
            var random = new RandomService(result.GetValue(seed) ?? Random.Shared.Next());
            try
            {
                // The loop stays inside the try, so a SceneDataException is caught whether Run
                // throws it at once or while its changes are being enumerated.
                foreach (var change in UniqueNameCommand.Run(result.GetValue(file)!, result.GetValue(target), random))
                    output.WriteLine(change.ToString());
                return ExitCodes.Ok;
            }
            catch (SceneDataException e)
            {
                result.InvocationConfiguration.Error.WriteLine(e.Message);
                return ExitCodes.Failure;
            }
        });
        return command;
    }

    /// <summary>
    /// Unlike generate-unique-name, a missing seed means a fixed default here, so that a plain run
    /// gives the identities of the committed files.
    /// </summary>
    private static Command BuildContent()
    {
        var outDir = new Option<string?>("--out")
        {
            HelpName = "DIR",
            Description = $"Content folder to write (default: {ContentFolder.SourceRelative} of the source tree around the current directory).",
        };
        var seed = SeedOption($"Seed of the generated identities (default: {ContentBuilder.DefaultSeed}, the one the committed files use).");
        var command = new Command("build-content", "Generate the level scene, the preview scene and every template, and write them as data files.")
        {
            outDir, seed,
        };
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            // An explicit --out wins and skips the search for a source tree. The search can come
            // back with null, which is reported before anything is built.
            var root = result.GetValue(outDir) ?? ContentFolder.FindSource(Directory.GetCurrentDirectory());
            if (root is null)
            {
                result.InvocationConfiguration.Error.WriteLine($"Not inside a source tree: give the content folder with --out.");
                return ExitCodes.Failure;
            }

            try
            {
                // Write gets output.WriteLine as a callback for its lines, and the collection it
                // returns is used only for the count below.
                var written = new ContentBuilder(result.GetValue(seed) ?? ContentBuilder.DefaultSeed).Write(root, output.WriteLine);
                // The full path is printed because a relative --out, such as "content", says
                // little without the directory it was resolved against.
                output.WriteLine($"wrote {written.Count} files to {Path.GetFullPath(root)}");
                return ExitCodes.Ok;
            }
            catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
            {
                result.InvocationConfiguration.Error.WriteLine(e.Message);
                return ExitCodes.Failure;
            }
        });
        return command;
    }

    private static Command Combine()
    {
        var file = new Argument<string>("SCENE") { Description = "Scene file to bake in; the mesh file is written beside it." };
        // Required makes the parser refuse a command line without the option, which is why the
        // action can read its value with "!".
        var target = new Option<string>("--object")
        {
            HelpName = "PATH",
            Description = "The object that carries the CombineMeshes component (a slash path from the scene's roots).",
            Required = true,
        };
        var perSource = new Option<bool>("--per-source-materials")
        {
            Description = "Combine Them2: one part per source, each drawn with its source's material (default: Combine them, one part with the first source's material).",
        };
        var command = new Command("combine", "Bake the meshes of a CombineMeshes' source hierarchy into one mesh on its target.")
        {
            file, target, perSource,
        };
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            var error = result.InvocationConfiguration.Error;
            try
            {
                // The content comes from the game's default content directory, not from the
                // directory of the SCENE file.
                var content = new ContentLibrary(GameServices.DefaultContentDirectory, GameServices.ComponentTypes());
                var done = CombineMeshesCommand.Run(result.GetValue(file)!, result.GetValue(target)!, result.GetValue(perSource), content);
                output.WriteLine(done.ToString());
                // This is only a warning: the bake is done by now, so the exit code stays Ok. It
                // goes to the error writer to keep the normal output to the result alone.
                if (!done.TargetIsIdentity)
                    error.WriteLine($"warning: {done.TargetPath} is not at the identity transformation; the combined mesh is in world coordinates and shows out of place there.");
                return ExitCodes.Ok;
            }
            catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine(e.Message);
                return ExitCodes.Failure;
            }
        });
        return command;
    }

    private static Command Icon()
    {
        var file = new Argument<string>("FILE") { Description = "PNG file to write." };
        // Left null when omitted; the 256 is filled in by the action and must agree with the
        // description.
        var size = new Option<int?>("--size")
        {
            HelpName = "N",
            Description = "Width and height in pixels, 16 to 1024 (default: 256).",
            CustomParser = OptionParsers.ParseCount,
        };
        // ParseCount already turns away text, signs and 0, so this adds only the pixel range. For
        // example, 15 parses as a count but is refused here, while 16 and 1024 both pass. An
        // omitted size is null and skips the test.
        size.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is { } n && (n < 16 || n > 1024))
                r.AddError($"--size {n} is out of range: 16 to 1024 pixels.");
        });
        var command = new Command("icon", "Write the game's icon as a PNG (the desktop menu's picture).") { file, size };
        command.SetAction(result =>
        {
            // TryWritePng reports failure through its result and the error text, so this action
            // has no catch block like its neighbours.
            if (IconImage.TryWritePng(result.GetValue(file)!, result.GetValue(size) ?? 256, out var error))
                return ExitCodes.Ok;
            result.InvocationConfiguration.Error.WriteLine(error);
            return ExitCodes.Failure;
        });
        return command;
    }

    private static Command Check()
    {
        // ZeroOrOne lets the argument be left out; Run then receives null in place of a path.
        var file = new Argument<string?>("SCENE") { Description = "Level scene file to check (default: the shipped plaza).", Arity = ArgumentArity.ZeroOrOne };
        var command = new Command("check", "Check every sniper post's spawn slots against the walkable area and the post's aim limits.")
        {
            file,
        };
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            var error = result.InvocationConfiguration.Error;
            try
            {
                var content = new ContentLibrary(GameServices.DefaultContentDirectory, GameServices.ComponentTypes());
                var check = SceneCheck.Run(result.GetValue(file), content);
                // Faults are the result of the check, so they go to the normal output. The error
                // writer is kept for a check that could not be carried out.
                foreach (var fault in check.Faults)
                    output.WriteLine(fault);
                output.WriteLine(check.Summary);
                // A scene with faults exits with the same code as a check that could not run, so a
                // script can stop on either; only the stream of the message tells them apart.
                return check.Passed ? ExitCodes.Ok : ExitCodes.Failure;
            }
            catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine(e.Message);
                return ExitCodes.Failure;
            }
        });
        return command;
    }

    /// <summary>
    /// Each call returns a new option, so two commands can share the name and the parser and still
    /// describe their own default.
    /// </summary>
    private static Option<int?> SeedOption(string description) => new("--seed")
    {
        HelpName = "N",
        Description = description,
        CustomParser = OptionParsers.ParseInt,
    };
}
