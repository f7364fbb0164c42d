#!/usr/bin/env bash
# Release builds: build/publish.sh [RID...] (linux-x64 win-x64 osx-x64 osx-arm64; all four when none is named).
# Each is self-contained (no .NET install needed) and ReadyToRun-compiled, packed as its platform expects and
# written to artifacts/ as Ballistic-VERSION-RID.tar.gz (Linux) or .zip (Windows, macOS) with a .sha256 beside it.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

all=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${all[@]}")
for rid in "${rids[@]}"; do
    case " ${all[*]} " in
        *" $rid "*) ;;
        *) echo "publish.sh: unknown runtime '$rid' (choose from: ${all[*]})" >&2; exit 2 ;;
    esac
done

version="$(tr -d '[:space:]' < VERSION)"
# BALLISTIC_ARTIFACTS puts the archives elsewhere (the tests use a scratch folder).
out="${BALLISTIC_ARTIFACTS:-$root/artifacts}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$out/work"
rm -rf "$work"
mkdir -p "$work"
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

# The icon is drawn by the game's own code; a build for this machine writes it out in every size.
echo "== icons"
dotnet build src/Ballistic.Desktop -c Release -o "$work/tool" -v quiet -nologo >"$work/tool.log" 2>&1 || { cat "$work/tool.log" >&2; exit 1; }
dotnet "$work/tool/Ballistic.dll" --write-icons "$work/icons" >/dev/null
sizes=(16 24 32 48 64 128 256 512)

zip_dir() { # zip_dir ARCHIVE DIR...: keeps the executable bits (macOS needs them) and the folder names
    local archive="$1"; shift
    rm -f "$archive"
    if command -v zip >/dev/null 2>&1; then
        zip -q -r -X -y "$archive" "$@"
    else
        python3 - "$archive" "$@" <<'PY'
import os, sys, zipfile
archive, *dirs = sys.argv[1:]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
    for top in dirs:
        for base, folders, files in os.walk(top):
            folders.sort()
            for name in sorted(files):
                path = os.path.join(base, name)
                info = zipfile.ZipInfo.from_file(path, path)
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as f:
                    z.writestr(info, f.read())
PY
    fi
}

publish() { # publish RID DIR [extra properties]
    local rid="$1" dir="$2"; shift 2
    dotnet publish src/Ballistic.Desktop -c Release -r "$rid" --self-contained -nologo -v quiet \
        -p:PublishReadyToRun=true -o "$dir" "$@" >"$work/publish-$rid.log" 2>&1 || { cat "$work/publish-$rid.log" >&2; exit 1; }
}

readme() { sed "s|@VERSION@|$version|g" build/package/README.txt > "$1"; }

archives=()
for rid in "${rids[@]}"; do
    name="Ballistic-$version-$rid"
    stage="$work/$rid/$name"
    echo "== $rid"
    case "$rid" in
        linux-*)
            publish "$rid" "$stage/game"
            for s in "${sizes[@]}"; do
                mkdir -p "$stage/icons/hicolor/${s}x${s}/apps"
                cp "$work/icons/ballistic-$s.png" "$stage/icons/hicolor/${s}x${s}/apps/ballistic.png"
            done
            cp build/package/ballistic.desktop build/package/install.sh "$stage/"
            chmod +x "$stage/install.sh" "$stage/game/Ballistic"
            readme "$stage/README.txt"
            archive="$out/$name.tar.gz"
            tar -C "$work/$rid" --owner=0 --group=0 -czf "$archive" "$name"
            ;;
        win-*)
            # A windowed program (the project file says so for Windows): what it prints is in log.txt.
            publish "$rid" "$stage" -p:WindowsIcon="$work/icons/ballistic.ico"
            readme "$stage/README.txt"
            archive="$out/$name.zip"
            (cd "$work/$rid" && zip_dir "$archive" "$name")
            ;;
        osx-*)
            app="$stage/Ballistic.app/Contents"
            publish "$rid" "$app/MacOS"
            mkdir -p "$app/Resources"
            cp "$work/icons/ballistic.icns" "$app/Resources/ballistic.icns"
            sed "s|@VERSION@|$version|g" build/package/Info.plist > "$app/Info.plist"
            printf 'APPL????' > "$app/PkgInfo"
            chmod +x "$app/MacOS/Ballistic"
            readme "$stage/README.txt"
            archive="$out/$name.zip"
            (cd "$work/$rid" && zip_dir "$archive" "$name")
            ;;
    esac
    (cd "$out" && sha256sum "$(basename "$archive")" > "$(basename "$archive").sha256")
    archives+=("$archive")
done

rm -rf "$work"
echo "== archives"
for a in "${archives[@]}"; do
    printf '%8s MB  %s\n' "$(awk -v b="$(stat -c %s "$a")" 'BEGIN { printf "%.1f", b / 1048576 }')" "${a#"$root"/}"
done
