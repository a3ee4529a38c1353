#!/usr/bin/env bash
# Builds the release archives into out/release/:
#   scripts/release.sh [RID...]     (default: linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)
# For each RID the game, self-contained and compiled ahead of time (ReadyToRun), without debug symbols:
#   rondavo-VERSION-RID.tar.gz (Linux: with its desktop entry, icons and AppStream metainfo), .zip (Windows: the icon
#   and the version in the executable), or a Rondavo.app bundle in a .zip (macOS: Info.plist and the .icns);
# and the standalone server: rondavo-server-VERSION-RID.tar.gz (.zip for Windows) with its appsettings.json, its
# systemd unit when the repository has one (deploy/rondavo-server.service) and the README's section on it.
# VERSION is the tag vMAJOR.MINOR.PATCH on the checked-out commit if there is one, else the solution's Version
# (Directory.Build.props). Only the .NET SDK is needed; NuGet brings the runtimes of the other systems.
# RONDAVO_RELEASE_KEEP=1 keeps the unpacked folders under out/release/work/.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

all_rids=(linux-x64 linux-arm64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=("${all_rids[@]}")
for rid in "${rids[@]}"; do
  case " ${all_rids[*]} " in
    *" $rid "*) ;;
    *) echo "release: unknown RID '$rid' (one of: ${all_rids[*]})" >&2; exit 2 ;;
  esac
done

tag=$(git describe --tags --exact-match --match 'v[0-9]*' 2>/dev/null || true)
if [ -n "$tag" ]; then
  version=${tag#v}
else
  version=$(dotnet msbuild src/Rondavo.Desktop/Rondavo.Desktop.csproj -getProperty:Version | tr -d '[:space:]')
fi
if ! [[ "$version" =~ ^([0-9]{1,5})\.([0-9]{1,2})\.([0-9]{1,2})$ ]]; then
  echo "release: the version '$version' is not MAJOR.MINOR.PATCH (MINOR and PATCH below 100)" >&2
  exit 2
fi
version_code=$(( 10#${BASH_REMATCH[1]} * 10000 + 10#${BASH_REMATCH[2]} * 100 + 10#${BASH_REMATCH[3]} ))
homepage=https://zentrova.ir/rondavo/
today=$(date -u +%Y-%m-%d)
echo "release: Rondavo $version (version code $version_code) for ${rids[*]}"

out=$root/out/release
work=$out/work
mkdir -p "$out"
rm -rf "$work"
mkdir -p "$work"

case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) host_rid=linux-x64 ;;
  Linux-aarch64) host_rid=linux-arm64 ;;
  Darwin-arm64) host_rid=osx-arm64 ;;
  Darwin-x86_64) host_rid=osx-x64 ;;
  *) echo "release: cannot build on $(uname -s) $(uname -m)" >&2; exit 2 ;;
esac

# The same for every publish: self-contained, ahead of time, no debug symbols, no XML documentation, one version.
publish_flags=(-c Release --self-contained -p:PublishReadyToRun=true -p:DebugType=none -p:DebugSymbols=false
  -p:GenerateDocumentationFile=false -p:Version="$version" -nologo -v quiet)

# The icon files, painted by the game itself (a framework-dependent build for this machine, only to paint them).
echo "release: painting the icon"
dotnet publish src/Rondavo.Desktop -c Release -r "$host_rid" --no-self-contained -p:PublishReadyToRun=false \
  -p:DebugType=none -p:Version="$version" -nologo -v quiet -o "$work/painter" >/dev/null
dotnet "$work/painter/Rondavo.dll" --write-icons "$work/icons" >/dev/null
rm -rf "$work/painter" src/*/bin/Release/net10.0/"$host_rid"
icons=$work/icons

# Debug symbols the native packages carry, and what the game does not use of the server it embeds.
strip_game() {
  local dir=$1
  find "$dir" -name '*.pdb' -delete
  rm -f "$dir"/Rondavo.Server "$dir"/Rondavo.Server.exe "$dir"/Rondavo.Server.deps.json \
    "$dir"/Rondavo.Server.runtimeconfig.json "$dir"/Rondavo.Server.xml "$dir"/appsettings.json "$dir"/appsettings.*.json
}

# The README's section on the game server, from its heading to the next one of its level.
server_readme() {
  awk '/^## Game server/{on=1} on && /^## / && !/^## Game server/{exit} on{print}' README.md
}

archive() {
  local kind=$1 parent=$2 name=$3 file=$4
  rm -f "$file"
  if [ "$kind" = zip ]; then
    (cd "$parent" && zip -qr -X "$file" "$name")
  else
    tar -C "$parent" --owner=0 --group=0 --numeric-owner -czf "$file" "$name"
  fi
}

for rid in "${rids[@]}"; do
  started=$(date +%s)
  case "$rid" in
    win-*) kind=zip; ext=zip; exe=Rondavo.exe ;;
    osx-*) kind=zip; ext=zip; exe=Rondavo ;;
    *) kind=tar; ext=tar.gz; exe=Rondavo ;;
  esac
  if [ "$rid" = linux-arm64 ] && [ -z "${RONDAVO_RAYLIB_LINUX_ARM64:-}" ]; then
    # Raylib-cs ships its native library for linux-x64, win-x64/x86 and macOS only.
    echo "release: linux-arm64 needs libraylib.so for arm64 (raylib 5.5 built as a shared library), given as" >&2
    echo "         RONDAVO_RAYLIB_LINUX_ARM64=FILE: the Raylib-cs package has none; the game's archive is left out" >&2
    game_missing=1
  else
    game_missing=0
  fi

  if [ "$game_missing" = 0 ]; then
    echo "release: the game for $rid"
    name=rondavo-$version-$rid
    stage=$work/$rid/$name
    icon_flag=()
    [[ "$rid" == win-* ]] && icon_flag=(-p:ApplicationIcon="$icons/icon.ico")
    dotnet publish src/Rondavo.Desktop -r "$rid" "${publish_flags[@]}" "${icon_flag[@]}" -o "$stage" >/dev/null
    strip_game "$stage"
    if [ "$rid" = linux-arm64 ]; then
      cp "$RONDAVO_RAYLIB_LINUX_ARM64" "$stage/libraylib.so"
    fi
    case "$rid" in
      linux-*)
        mkdir -p "$stage/share/applications" "$stage/share/metainfo"
        for size in 16 24 32 48 64 128 256 512; do
          mkdir -p "$stage/share/icons/hicolor/${size}x${size}/apps"
          cp "$icons/icon-$size.png" "$stage/share/icons/hicolor/${size}x${size}/apps/com.zentrova.rondavo.png"
        done
        sed "s|@EXEC@|Rondavo|" scripts/release/com.zentrova.rondavo.desktop > "$stage/share/applications/com.zentrova.rondavo.desktop"
        sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$today|" -e "s|@HOMEPAGE@|$homepage|" \
          scripts/release/com.zentrova.rondavo.metainfo.xml > "$stage/share/metainfo/com.zentrova.rondavo.metainfo.xml"
        cp scripts/release/install-menu-entry.sh "$stage/"
        archive tar "$work/$rid" "$name" "$out/$name.tar.gz"
        ;;
      win-*)
        archive zip "$work/$rid" "$name" "$out/$name.zip"
        ;;
      osx-*)
        # The bundle: the published folder is Contents/MacOS (the fonts lie beside the executable as everywhere).
        app=$work/$rid/app/Rondavo.app
        mkdir -p "$app/Contents/Resources"
        mv "$stage" "$app/Contents/MacOS"
        cp "$icons/icon.icns" "$app/Contents/Resources/Rondavo.icns"
        sed -e "s|@VERSION@|$version|" -e "s|@VERSION_CODE@|$version_code|" scripts/release/Info.plist > "$app/Contents/Info.plist"
        printf 'APPL????' > "$app/Contents/PkgInfo"
        archive zip "$work/$rid/app" Rondavo.app "$out/$name.zip"
        ;;
    esac
  fi

  echo "release: the server for $rid"
  sname=rondavo-server-$version-$rid
  sstage=$work/$rid/$sname
  dotnet publish src/Rondavo.Server -r "$rid" "${publish_flags[@]}" -o "$sstage" >/dev/null
  find "$sstage" -name '*.pdb' -delete
  rm -f "$sstage"/Rondavo.Server.xml
  if [[ "$rid" == linux-* ]] && [ -f deploy/rondavo-server.service ]; then
    # The systemd unit, for this self-contained server: it starts the archive's own executable (no dotnet needed),
    # unpacked as /opt/rondavo-server; the production settings it names come along to be edited.
    sed -e 's|^ExecStart=/usr/bin/dotnet /opt/rondavo-server/Rondavo.Server.dll|ExecStart=/opt/rondavo-server/Rondavo.Server|' \
      -e 's|dotnet /opt/rondavo-server/Rondavo.Server.dll|/opt/rondavo-server/Rondavo.Server|g' \
      -e 's|^#   dotnet publish src/Rondavo.Server -c Release -o /opt/rondavo-server$|#   tar -xzf '"$sname"'.tar.gz \&\& mv '"$sname"' /opt/rondavo-server|' \
      -e 's|^#   cp deploy/appsettings.Production.json /opt/rondavo-server/ .*|#   edit /opt/rondavo-server/appsettings.Production.json (addresses, networks; no secrets in it)|' \
      -e 's|cp deploy/rondavo-server.service /etc/systemd/system/|cp /opt/rondavo-server/rondavo-server.service /etc/systemd/system/|' \
      -e 's|^# See docs/deployment.md.|# See deployment.md beside it.|' \
      deploy/rondavo-server.service > "$sstage/rondavo-server.service"
    [ -f deploy/appsettings.Production.json ] && cp deploy/appsettings.Production.json "$sstage/"
  fi
  server_readme > "$sstage/README.md"
  # How to run it in production, when the repository says.
  [ -f docs/deployment.md ] && cp docs/deployment.md "$sstage/deployment.md"
  if [ "$kind" = zip ] && [[ "$rid" == win-* ]]; then
    archive zip "$work/$rid" "$sname" "$out/$sname.zip"
  else
    archive tar "$work/$rid" "$sname" "$out/$sname.tar.gz"
  fi
  [ "${RONDAVO_RELEASE_KEEP:-0}" = 1 ] || rm -rf "${work:?}/$rid"
  # The build's own copy of what was published (a few hundred MB a system).
  rm -rf src/*/bin/Release/net10.0/"$rid"
  echo "release: $rid done in $(( $(date +%s) - started )) s"
done

[ "${RONDAVO_RELEASE_KEEP:-0}" = 1 ] || rm -rf "$work"
(cd "$out" && ls rondavo-*"$version"-* >/dev/null 2>&1 && sha256sum rondavo-*"$version"-*.{tar.gz,zip} 2>/dev/null > "SHA256SUMS-$version" || true)
ls -l "$out"
