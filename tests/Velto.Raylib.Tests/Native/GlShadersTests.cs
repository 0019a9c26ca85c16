/*
 * Checks how GL programs are built, and what remains when building fails, using real GL calls on
 * the test window's thread. One test sends good, uncompilable and unlinkable fragment shaders
 * through GlShaders.Build and checks the returned id and the log. The other takes the compile and
 * link steps singly, to see that a failed link leaves no GL objects behind.
 */
using Velto.Raylib.Native;

namespace Velto.Raylib.Tests.Native;

[Collection("gpu")]
public sealed class GlShadersTests(GpuThread gpu)
{
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        out vec2 vUv;
        void main() { vUv = inPosition.xy; gl_Position = vec4(inPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        in vec2 vUv;
        out vec4 fragColor;
        void main() { fragColor = vec4(vUv, 0.0, 1.0); }
        """;

    // Compiles on its own; linking finds no main().
    private const string FragmentWithoutMain = """
        #version 330
        in vec2 vUv;
        out vec4 fragColor;
        vec4 shade() { return vec4(vUv, 0.0, 1.0); }
        """;

    private const string NotGlsl = """
        #version 330
        void main() { this is not glsl; }
        """;

    [WindowTheory]
    [InlineData(Fragment, null)]
    [InlineData(NotGlsl, "did not compile")]
    [InlineData(FragmentWithoutMain, "did not link")]
    public void A_program_builds_or_says_why_it_did_not(string fragment, string? failure)
    {
        gpu.Run(scene =>
        {
            var log = new MemoryLogSink();
            scene.Engine.Log.AddSink(log);
            // Build reports failure by returning 0 and logging the given name followed by the
            // failed stage, as in "Test shader did not link".
            uint program = GlShaders.Build("Test shader", (Gl.VertexShader, Vertex), (Gl.FragmentShader, fragment));
            if (failure is null)
            {
                Assert.NotEqual(0u, program);
                Assert.NotEqual(0, Gl.glIsProgram(program));
                // A program that was built belongs to the caller, so the test deletes it.
                Gl.glDeleteProgram(program);
            }
            else
            {
                Assert.Equal(0u, program);
                Assert.True(log.Contains("Test shader " + failure), string.Join("\n", log.Messages));
            }
        });
    }

    [WindowFact]
    public void A_program_that_does_not_link_is_deleted_with_its_shaders()
    {
        gpu.Run(scene =>
        {
            uint vs = GlShaders.Compile(Gl.VertexShader, Vertex, out _);
            uint fs = GlShaders.Compile(Gl.FragmentShader, FragmentWithoutMain, out _);
            // Both stages must compile, or the failure below would not come from linking.
            Assert.NotEqual(0u, vs);
            Assert.NotEqual(0u, fs);
            uint program = Gl.glCreateProgram();

            Assert.False(GlShaders.Link(program, [vs, fs], out var why));

            Assert.False(string.IsNullOrWhiteSpace(why));
            Assert.Equal(0, Gl.glIsProgram(program));
            // GL only marks a shader for deletion while it is attached to a program, so a zero
            // here also shows that nothing still holds it.
            Assert.Equal(0, Gl.glIsShader(vs));
            Assert.Equal(0, Gl.glIsShader(fs));
        });
    }
}
