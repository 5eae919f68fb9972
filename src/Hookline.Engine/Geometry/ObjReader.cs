/*
 * Turns OBJ text into one Mesh in two stages. The line loop collects positions, texture
 * coordinates and normals into lists and turns each face into triangles of output vertex numbers,
 * kept per material slot. Build then expands the collected corner triples into parallel vertex
 * arrays, has FillSmoothNormals supply normals where corners named none, and hands everything to
 * the Mesh. The helpers are local functions sharing the lists and the line counter of one Parse
 * call, so separate calls share no state.
 */
using System.Globalization;
using System.Numerics;

namespace Hookline.Engine.Geometry;

/// <summary>
/// Reads the geometry of a Wavefront OBJ file: <c>v</c>, <c>vt</c>, <c>vn</c> and <c>f</c>
/// (triangles, quads and larger polygons, fanned from their first corner, so polygons should be
/// convex; 1-based or negative relative indices). Each <c>usemtl</c> name starts or resumes a
/// sub-mesh, in order of first use; other statements (<c>o</c>, <c>g</c>, <c>s</c>, <c>mtllib</c>, …)
/// are ignored. Faces without normals get smooth normals averaged over faces that share a
/// position; missing texture coordinates are (0, 0).
/// </summary>
public static class ObjReader
{
    /// <summary>Parses <paramref name="text"/>; errors are <see cref="InvalidDataException"/>s naming <paramref name="fileName"/> and the line.</summary>
    public static Mesh Parse(string text, string fileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var positions = new List<Vector3>();
        var texCoords = new List<Vector2>();
        var normals = new List<Vector3>();

        // One output vertex per distinct (position, uv, normal) triple; -1 marks a missing part.
        var corners = new Dictionary<(int V, int T, int N), int>();
        // The reverse of the dictionary: entry i is the triple behind output vertex i, in order of
        // first use. Both are extended together in Corner, and Build relies on the position in
        // this list being the vertex number.
        var cornerKeys = new List<(int V, int T, int N)>();
        var subMeshes = new List<List<int>>();
        var materials = new Dictionary<string, int>(StringComparer.Ordinal);
        List<int>? current = null;
        var face = new List<int>();

        var lineNumber = 0;
        foreach (var rawLine in text.AsSpan().EnumerateLines())
        {
            lineNumber++;
            var line = rawLine.Trim();
            var hash = line.IndexOf('#');
            // A comment may start anywhere in a line, so a material name containing # is cut there
            // too.
            if (hash >= 0)
            {
                line = line[..hash].TrimEnd();
            }

            if (line.IsEmpty)
            {
                continue;
            }

            // A null separator splits on any run of white space, tabs included. The line is
            // trimmed and not empty here, so parts[0] exists.
            var parts = line.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "v":
                    // Values after the third are ignored, such as a w component.
                    positions.Add(new Vector3(Number(parts, 1), Number(parts, 2), Number(parts, 3)));
                    break;
                case "vt":
                    texCoords.Add(new Vector2(Number(parts, 1), parts.Length > 2 ? Number(parts, 2) : 0f));
                    break;
                case "vn":
                    normals.Add(new Vector3(Number(parts, 1), Number(parts, 2), Number(parts, 3)));
                    break;
                case "usemtl":
                    // Only the first word counts: "usemtl dark red" selects "dark". A statement
                    // without a name uses the empty string as its key.
                    var name = parts.Length > 1 ? parts[1] : "";
                    if (!materials.TryGetValue(name, out var slot))
                    {
                        // Faces before the first usemtl already own slot 0; a first material joins them.
                        slot = subMeshes.Count == 1 && materials.Count == 0 ? 0 : subMeshes.Count;
                        materials[name] = slot;
                        // The slot equals the count only for a material that needs a new list; one
                        // that joins the earlier faces in slot 0 adds nothing.
                        if (slot == subMeshes.Count)
                        {
                            subMeshes.Add([]);
                        }
                    }

                    current = subMeshes[slot];
                    break;
                case "f":
                    if (parts.Length < 4)
                    {
                        throw Error($"a face needs at least 3 corners, found {parts.Length - 1}");
                    }

                    if (current is null)
                    {
                        current = [];
                        subMeshes.Add(current);
                    }

                    face.Clear();
                    for (var i = 1; i < parts.Length; i++)
                    {
                        face.Add(Corner(parts[i]));
                    }

                    // A polygon of n corners gives n − 2 triangles in the file's winding: five
                    // corners become (0,1,2), (0,2,3), (0,3,4).
                    for (var i = 1; i + 1 < face.Count; i++)
                    {
                        current.Add(face[0]);
                        current.Add(face[i]);
                        current.Add(face[i + 1]);
                    }

                    break;
            }
        }

        return Build();

        // Reads the line counter at the moment of the call, so the message points at the line
        // being parsed.
        InvalidDataException Error(string message) => new($"{fileName}:{lineNumber}: {message}.");

        float Number(string[] parts, int index)
        {
            if (index >= parts.Length)
            {
                throw Error($"'{parts[0]}' needs {index} numbers, found {parts.Length - 1}");
            }

            // The invariant culture keeps "0.5" readable on systems with a decimal comma. The
            // finite check turns away NaN and infinities, which would otherwise spread into bounds
            // and normals.
            if (!float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            {
                throw Error($"'{parts[index]}' is not a number");
            }

            return value;
        }

        // Returns the output vertex for a face corner, reusing the number if the same triple was
        // seen before. Indices are resolved first, so "3" and a negative index meaning the same
        // position share one vertex. An empty middle field, as in "1//3", counts as no texture
        // coordinate.
        int Corner(string token)
        {
            var fields = token.Split('/');
            if (fields.Length > 3 || fields[0].Length == 0)
            {
                throw Error($"face corner '{token}' is not v, v/vt, v//vn or v/vt/vn");
            }

            var v = Index(fields[0], positions.Count, "position", token);
            var t = fields.Length > 1 && fields[1].Length > 0 ? Index(fields[1], texCoords.Count, "texture coordinate", token) : -1;
            var n = fields.Length > 2 && fields[2].Length > 0 ? Index(fields[2], normals.Count, "normal", token) : -1;
            var key = (v, t, n);
            if (!corners.TryGetValue(key, out var vertex))
            {
                vertex = cornerKeys.Count;
                corners.Add(key, vertex);
                cornerKeys.Add(key);
            }

            return vertex;
        }

        int Index(string field, int count, string what, string token)
        {
            if (!int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index) || index == 0)
            {
                throw Error($"face corner '{token}' has a bad {what} index '{field}'");
            }

            // With 8 entries so far, 1 becomes 0, -1 becomes 7 and -8 becomes 0; 9 and -9 fall
            // outside and are rejected. Negative indices depend on the count at this line, so
            // faces must be resolved while reading, not afterwards.
            var resolved = index > 0 ? index - 1 : count + index;
            if (resolved < 0 || resolved >= count)
            {
                throw Error($"face corner '{token}' refers to {what} {index}, but {count} {what}s are defined so far");
            }

            return resolved;
        }

        Mesh Build()
        {
            var vertexCount = cornerKeys.Count;
            var outPositions = new Vector3[vertexCount];
            var outNormals = new Vector3[vertexCount];
            var outUv = new Vector2[vertexCount];
            var missingNormals = false;
            for (var i = 0; i < vertexCount; i++)
            {
                var (v, t, n) = cornerKeys[i];
                outPositions[i] = positions[v];
                outUv[i] = t >= 0 ? texCoords[t] : Vector2.Zero;
                if (n >= 0)
                {
                    var normal = normals[n];
                    // Normalizing a zero vector would give NaN, so a zero normal is passed on
                    // unchanged.
                    outNormals[i] = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normal;
                }
                else
                {
                    missingNormals = true;
                }
            }

            if (missingNormals)
            {
                FillSmoothNormals(outNormals, outPositions);
            }

            var mesh = new Mesh { Name = fileName };
            mesh.Vertices = outPositions;
            mesh.Normals = outNormals;
            mesh.Uv = outUv;
            for (var s = 0; s < subMeshes.Count; s++)
            {
                // A material without faces still gets its empty sub-mesh, which keeps later slot
                // numbers in place.
                mesh.SetTriangles(s, [.. subMeshes[s]]);
            }

            return mesh;
        }

        void FillSmoothNormals(Vector3[] outNormals, Vector3[] outPositions)
        {
            // Area-weighted face normals gathered per OBJ position index, so corners that share a
            // position but not a texture coordinate still shade as one smooth surface.
            var perPosition = new Vector3[positions.Count];
            // Faces that bring their own normals add to the sums as well, so neighbours without
            // normals blend with them.
            foreach (var triangles in subMeshes)
            {
                for (var i = 0; i + 2 < triangles.Count; i += 3)
                {
                    var a = triangles[i];
                    var b = triangles[i + 1];
                    var c = triangles[i + 2];
                    // Left unnormalized on purpose: its length is twice the triangle's area, which
                    // provides the weighting, and a degenerate triangle adds nothing.
                    var faceNormal = Vector3.Cross(outPositions[b] - outPositions[a], outPositions[c] - outPositions[a]);
                    perPosition[cornerKeys[a].V] += faceNormal;
                    perPosition[cornerKeys[b].V] += faceNormal;
                    perPosition[cornerKeys[c].V] += faceNormal;
                }
            }

            for (var i = 0; i < outNormals.Length; i++)
            {
                if (cornerKeys[i].N >= 0)
                {
                    continue;
                }

                var sum = perPosition[cornerKeys[i].V];
                // The sum is zero when a position has only degenerate faces or its faces cancel
                // out; straight up then stands in for a direction that cannot be computed.
                outNormals[i] = sum.LengthSquared() > 0f ? Vector3.Normalize(sum) : Vector3.UnitY;
            }
        }
    }
}
