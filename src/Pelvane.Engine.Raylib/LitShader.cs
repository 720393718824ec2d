/*
 * Holds the GLSL 330 source of a vertex and a fragment stage that work as a pair: the four frag*
 * outputs of the first must match the inputs of the second in name and type, or the program won't
 * link.
 */
namespace Pelvane.Engine.RaylibBackend;

/// <summary>Soft shading: one directional light wrapped round the form, ambient, a faint highlight.</summary>
internal static class LitShader
{
    /// <summary>
    /// uvRect picks part of a texture, offset in xy and scale in zw: with (0.5, 0, 0.5, 1), u from
    /// 0 to 1 lands on 0.5 to 1. The normal takes w = 0 so that translation can't shift it.
    /// </summary>
    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPos;
        void main()
        {
            fragUv = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the minus. Wrap is 1 facing the light, 0.4
    /// / 1.4 = 0.29 edge-on and 0 from a dot of -0.4 down. Back faces flip the normal; any lit but
    /// 1 leaves the base colour unshaded.
    /// </summary>
    internal const string Fragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -normalize(lightDir);
                float wrap = max((dot(n, l) + 0.4) / 1.4, 0.0);
                vec3 h = normalize(l + normalize(viewPos - fragPos));
                float shine = pow(max(dot(n, h), 0.0), 32.0) * 0.12;
                c = base.rgb * (ambient + lightColor * wrap) + lightColor * shine;
            }
            finalColor = vec4(c, base.a);
        }
        """;
}
