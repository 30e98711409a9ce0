/*
 * Compares the "in" declarations of each shader's vertex stage, as ShaderSource.Of extracts them,
 * with the name-to-type table ShaderInputs.VertexInputs, and adds an error at the declaration's
 * line for each mismatch.
 */
using CardClient.Engine.Rendering;

namespace CardClient.ContentBuilder.Lint.Shaders;

/// <summary>The vertex stage's inputs are the mesh data the engine binds, by name and type.</summary>
internal sealed class ShaderVertexInputCheck : LintCheck
{
    public override void Run(LintInput input, BuildResult result)
    {
        foreach (var source in ShaderSource.Of(input))
        {
            foreach (var d in source.Declarations.Where(d => d.Stage == "vertex" && d.Storage == "in"))
            {
                // An unknown name ends here with one error, since there is no type to compare.
                if (!ShaderInputs.VertexInputs.TryGetValue(d.Name, out var type))
                    result.Errors.Add(new Finding(source.File, d.Line,
                        $"The vertex input '{d.Name}' is no mesh data (" + string.Join(", ", ShaderInputs.VertexInputs.Keys) + ")"));
                else if (d.Type != type)
                    result.Errors.Add(new Finding(source.File, d.Line, $"The vertex input '{d.Name}' is a {type}, not a {d.Type}"));
            }
        }
    }
}
