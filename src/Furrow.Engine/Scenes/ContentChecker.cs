namespace Furrow.Engine;

/// <summary>
/// Loads every scene of the build list and every prefab without running them, resolving
/// every reference, and reports each fault with its location. It runs in the current engine, which
/// the caller starts with the modules whose types and assets the content names.
/// </summary>
public static class ContentChecker
{
    /// <summary>Exit code: 0 when all content loads, 1 when anything is wrong.</summary>
    public static int Run(string contentDir, TextWriter output, TextWriter errors) => Run(contentDir, output, errors, []);

    /// <summary>
    /// As <see cref="Run(string, TextWriter, TextWriter)"/>, and hands each scene that built to the
    /// game's own checks; every line they return is one located fault.
    /// </summary>
    public static int Run(string contentDir, TextWriter output, TextWriter errors, IReadOnlyList<Func<Scene, IEnumerable<string>>> sceneChecks)
    {
        ArgumentNullException.ThrowIfNull(sceneChecks);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        Log.EchoToConsole = false;
        int faults = 0;
        if (!Directory.Exists(contentDir))
        {
            Say(errors, $"{contentDir}: no such content folder");
            return 1;
        }
        try
        {
            SceneManager.Configure(contentDir);
        }
        catch (SceneFileException ex)
        {
            Say(errors, ex.Message);
            return 1;
        }

        foreach (string name in SceneManager.BuildList)
        {
            string path = SceneManager.ScenePath(name);
            if (!File.Exists(path))
            {
                Say(errors, $"{BuildListFile.FileName}: scene '{name}' has no file {Path.GetRelativePath(SceneManager.ContentRoot, path)}");
                faults++;
                continue;
            }
            try
            {
                var scene = new Scene(name, SceneManager.BuildIndexOf(name), path);
                var build = new SceneBuild(path, scene);
                build.Step(int.MaxValue);
                foreach (string fault in SequenceChecks.Bindings(scene))
                {
                    errors.WriteLine(fault);
                    faults++;
                }
                foreach (Func<Scene, IEnumerable<string>> check in sceneChecks)
                {
                    foreach (string fault in check(scene))
                    {
                        Say(errors, fault);
                        faults++;
                    }
                }
            }
            catch (SceneFileException ex)
            {
                Say(errors, ex.Message);
                faults++;
            }
        }

        int prefabs = 0;
        int sequences;
        string prefabDir = Path.Combine(SceneManager.ContentRoot, "prefabs");
        if (Directory.Exists(prefabDir))
        {
            foreach (string file in Directory.EnumerateFiles(prefabDir, "*.prefab.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string rel = Path.GetRelativePath(prefabDir, file).Replace(Path.DirectorySeparatorChar, '/');
                string name = rel[..^".prefab.json".Length];
                prefabs++;
                if (PrefabLibrary.Load(name, out string? error) is null)
                {
                    Say(errors, error);
                    faults++;
                }
            }
        }

        foreach (string fault in SequenceChecks.Files(out sequences))
        {
            errors.WriteLine(fault);
            faults++;
        }

        if (faults > 0)
        {
            errors.WriteLine($"content check failed: {faults} fault{(faults == 1 ? "" : "s")}");
            return 1;
        }
        output.WriteLine($"content OK: {SceneManager.BuildList.Count} scene{(SceneManager.BuildList.Count == 1 ? "" : "s")}, {prefabs} prefab{(prefabs == 1 ? "" : "s")}, {sequences} sequence{(sequences == 1 ? "" : "s")}");
        return 0;
    }

    // Faults quote content: escaped, so a name cannot drive the terminal or break the output's encoding.
    private static void Say(TextWriter errors, string? fault) => errors.WriteLine(Services.LogText.Line(fault ?? ""));
}
