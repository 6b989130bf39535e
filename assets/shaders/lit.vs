#version 330

// The world's one light: a soft directional light, a gloss on round things, and the ground
// darkening with depth. Lit per vertex, as the faces are small on screen.
//
// A draw holds up to 60 shapes: the mesh is that many copies of one shape, each copy's vertices
// numbered by vertexTexCoord.x, and each shape's transform (three rows) and colour are four
// entries of `shapes`. A software GL pays for every instance of an instanced draw as for a draw
// of its own; copies in one mesh cost one draw.

in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec4 shapes[240];
// x: gloss (0 or 1), y: darkening with depth (0 or 1), z: unlit (0 or 1)
uniform vec3 look;

out vec4 fragColor;

const vec3 lightDir = vec3(-0.32673, 0.79349, 0.51344);      // normalize(-0.35, 0.85, 0.55)
const vec3 highlightDir = vec3(-0.18780, 0.45608, 0.86990); // normalize(lightDir + (0, 0, 1))

void main()
{
    int k = int(vertexTexCoord.x + 0.5) * 4;
    vec4 r0 = shapes[k];
    vec4 r1 = shapes[k + 1];
    vec4 r2 = shapes[k + 2];
    vec4 base = vertexColor * shapes[k + 3];
    vec4 p = vec4(vertexPosition, 1.0);
    vec3 world = vec3(dot(r0, p), dot(r1, p), dot(r2, p));

    // Normals go through the inverse transpose of the shape's matrix, which is its cofactor
    // matrix over its determinant: three cross products of its rows, far cheaper than an
    // inverse per vertex, and right for any turn and scale (a squashed ball is also turned in
    // its own frame). The determinant's sign keeps a mirrored shape's normals outward.
    vec3 a = r0.xyz;
    vec3 b = r1.xyz;
    vec3 c = r2.xyz;
    vec3 bc = cross(b, c);
    vec3 n = vec3(dot(bc, vertexNormal), dot(cross(c, a), vertexNormal), dot(cross(a, b), vertexNormal));
    n *= dot(a, bc) < 0.0 ? -1.0 : 1.0;
    float len = length(n);
    n = len > 1e-9 ? n / len : vertexNormal;

    vec3 lit = base.rgb * (0.55 + 0.45 * max(0.0, dot(n, lightDir)));
    float spec = look.x * 0.35 * pow(max(0.0, dot(n, highlightDir)), 20.0);
    lit += (1.0 - lit) * spec;
    lit *= mix(1.0, clamp(1.0 + 0.03 * world.y, 0.3, 1.1), look.y);
    fragColor = vec4(clamp(mix(lit, base.rgb, look.z), 0.0, 1.0), base.a);
    gl_Position = mvp * vec4(world, 1.0);
}
