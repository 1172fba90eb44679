# Sourced by the tools' scripts: build_private PROJECT… builds the projects in Release into a build
# cache of this checkout (ARTIFACTS, default /tmp/doubleroll-build-<user>-<checkout hash>), under a
# lock so that two runs at once never build the same folder together, then copies the outputs to a
# folder of this run's own ($private, removed on exit): a run never loads files another run is
# rebuilding. $private/NAME/ then holds the output of project NAME.
build_private() {
    local key cache
    key="$(printf '%s' "$PWD" | md5sum | cut -c1-12)"
    cache="${ARTIFACTS:-/tmp/doubleroll-build-$(id -u)-$key}"
    mkdir -p "$cache"
    private="$(mktemp -d /tmp/doubleroll-run.XXXXXX)"
    trap 'rm -rf "$private"' EXIT
    (
        flock 9
        for project in "$@"; do
            dotnet build "$project" -c Release --artifacts-path "$cache" -v q -nologo >/dev/null
            local name
            name="$(basename "$project" .csproj)"
            cp -r "$cache/bin/$name/release" "$private/$name"
        done
    ) 9>"$cache.lock"
}
