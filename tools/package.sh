#!/usr/bin/env bash
# The archives a player downloads, one command: self-contained builds of the game for linux-x64
# (compiled to native code ahead of time when built on linux-x64 with gcc or clang; see the desktop
# project), win-x64 and osx-arm64 (the .NET runtime inside, precompiled with ReadyToRun), each in a
# folder Dropwell/ with a HOW-TO-RUN.txt and the licences of what it ships. The icon is drawn by
# the game's own code (tools/icon-export): the Linux build gets it as PNGs with a desktop entry
# and AppStream metainfo (both validated here when the validators are installed: Debian's
# desktop-file-utils and appstream), the Windows executable as its icon.
#   tools/package.sh [folder]        (default: out/packages)
# The osx-arm64 archive is built here but cannot be run or signed here (see its HOW-TO-RUN.txt).
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
out="${1:-$root/out/packages}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
version="${DROPWELL_VERSION:-0.1.$(git -C "$root" rev-list --count HEAD 2>/dev/null || echo 0)}"
date="$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)"
packages="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

work="$(mktemp -d -t dropwell-package.XXXXXX)"
trap 'rm -rf "$work"' EXIT
step() { echo; echo "==> $*"; }
id=io.dropwell.Dropwell

step "the icon, drawn by the game's code"
dotnet run -c Release --project "$root/tools/icon-export" -- "$work/icon"

# a package's version as the build resolved it, from the build's deps file (a native build
# publishes none: its build folder has it)
version_of() { grep -o "\"$1/[^\"]*\"" "$2/Dropwell.deps.json" | head -n 1 | sed 's/.*\///; s/"//'; }

copy_licences() {
    local dir="$1" rid="$2" lic="$1/licences" meta="$1" runtime=microsoft.netcore.app.runtime
    mkdir -p "$lic"
    if [[ ! -f "$dir/Dropwell.deps.json" ]]; then
        meta="$root/src/Dropwell.Desktop/bin/Release/net10.0/$rid"
        runtime=microsoft.netcore.app.runtime.nativeaot
    fi
    local monogame sdl openal nvorbis commandline dotnet
    monogame="$(version_of MonoGame.Framework.DesktopGL "$meta")"
    sdl="$(version_of MonoGame.Library.SDL "$meta")"
    openal="$(version_of MonoGame.Library.OpenAL "$meta")"
    nvorbis="$(version_of NVorbis "$meta")"
    commandline="$(version_of System.CommandLine "$meta")"
    dotnet="$(grep -A2 '"Microsoft.NETCore.App"' "$meta/Dropwell.runtimeconfig.json" | grep -o '"version": *"[^"]*"' | sed 's/.*"\([^"]*\)"$/\1/')"
    { echo "MonoGame - Copyright (c) the MonoGame Team"; echo; cat "$root/packaging/licences/Ms-PL.txt"; } >"$lic/MonoGame-Ms-PL.txt"
    cp "$packages/monogame.library.sdl/$sdl/LICENSE.txt" "$lic/SDL2-zlib.txt"
    cp "$root/packaging/licences/LGPL-2.1.txt" "$lic/OpenAL-Soft-LGPL-2.1.txt"
    cp "$packages/monogame.library.openal/$openal/LICENSE" "$lic/OpenAL-Soft-BSD.txt"
    cp "$packages/nvorbis/$nvorbis/LICENSE" "$lic/NVorbis-MIT.txt"
    local pack="$packages/$runtime.$rid/$dotnet"
    cp "$pack/LICENSE.TXT" "$lic/dotnet-MIT.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$lic/dotnet-THIRD-PARTY-NOTICES.txt"
    sed -e "s/@MONOGAME@/$monogame/; s/@SDL@/${sdl%.*}/; s/@OPENAL@/${openal%.*}/; s/@OPENAL_RELEASE@/${openal%.*}/" \
        -e "s/@NVORBIS@/$nvorbis/; s/@COMMANDLINE@/$commandline/; s/@DOTNET@/$dotnet/" \
        "$root/packaging/licences/NOTICES.txt" >"$lic/NOTICES.txt"
    if grep -q '@[A-Z_]*@' "$lic/NOTICES.txt"; then echo "NOTICES.txt: a version was not found" >&2; exit 1; fi
}

build() {
    local rid="$1" how="$2"; shift 2
    step "$rid: publish (self-contained, precompiled)"
    local dir="$work/$rid/Dropwell"
    dotnet publish "$root/src/Dropwell.Desktop" -c Release -r "$rid" --self-contained \
        -p:Version="$version" -p:SatelliteResourceLanguages=en -p:DebugType=none \
        -nologo -v q -o "$dir" "$@"
    # a native build's symbols stay out of the archive, as the assemblies' do
    rm -f "$dir/Dropwell.dbg"
    copy_licences "$dir" "$rid"
    sed "s/@VERSION@/$version/g" "$root/packaging/$how" >"$dir/HOW-TO-RUN.txt"
}

pack_tar() {
    local rid="$1" file="$out/dropwell-$version-$1.tar.gz"
    chmod +x "$work/$rid/Dropwell/Dropwell"
    tar -C "$work/$rid" --owner=0 --group=0 --sort=name -czf "$file" Dropwell
    echo "$file"
}

# ---------------------------------------------------------------- Linux
build linux-x64 HOW-TO-RUN-linux.txt
dir="$work/linux-x64/Dropwell"
for f in "$work"/icon/dropwell-*.png; do
    size="$(basename "$f" .png)"; size="${size#dropwell-}"
    mkdir -p "$dir/share/icons/hicolor/${size}x${size}/apps"
    cp "$f" "$dir/share/icons/hicolor/${size}x${size}/apps/$id.png"
done
mkdir -p "$dir/share/applications" "$dir/share/metainfo"
cp "$root/packaging/linux/$id.desktop" "$dir/share/applications/"
sed "s/@VERSION@/$version/; s/@DATE@/$date/" "$root/packaging/linux/$id.metainfo.xml" >"$dir/share/metainfo/$id.metainfo.xml"
cp "$root/packaging/linux/install-desktop-entry.sh" "$dir/"
chmod +x "$dir/install-desktop-entry.sh"
if command -v desktop-file-validate >/dev/null 2>&1; then
    desktop-file-validate "$dir/share/applications/$id.desktop"
    echo "desktop entry: valid"
else
    echo "desktop entry: not validated (desktop-file-validate is not installed: apt-get install desktop-file-utils)"
fi
if command -v appstreamcli >/dev/null 2>&1; then
    appstreamcli validate --no-net "$dir/share/metainfo/$id.metainfo.xml"
else
    echo "metainfo: not validated (appstreamcli is not installed: apt-get install appstream)"
fi
linux="$(pack_tar linux-x64)"

# ---------------------------------------------------------------- Windows
build win-x64 HOW-TO-RUN-windows.txt -p:DropwellIcon="$work/icon/dropwell.ico"
win="$out/dropwell-$version-win-x64.zip"
rm -f "$win"
(cd "$work/win-x64" && zip -q -r -9 "$win" Dropwell)

# ---------------------------------------------------------------- macOS
build osx-arm64 HOW-TO-RUN-macos.txt
mac="$(pack_tar osx-arm64)"

step "archives"
for f in "$linux" "$win" "$mac"; do
    printf '%8s  %s\n' "$(du -h "$f" | cut -f1)" "$f"
done
