#!/usr/bin/env bash
# Builds the releases a player downloads into dist/: the game for linux-x64, win-x64 and osx-arm64 and the
# game server for linux-x64, each self-contained (no .NET needed), one file, ReadyToRun, with a read-me;
# the Linux game also gets a desktop entry and the icon. One archive per platform.
# Usage: scripts/publish.sh [TARGET ...]   targets: linux-x64 win-x64 osx-arm64 server-linux-x64 (default: all)
# A target whose .NET runtime pack cannot be had is left out and said so; ReadyToRun is dropped (and said)
# where its compiler pack is missing. The exit status is 1 when a target was left out.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v dotnet >/dev/null 2>&1 || { echo "the .NET 10 SDK is needed: https://dotnet.microsoft.com/download" >&2; exit 1; }

all_targets=(linux-x64 win-x64 osx-arm64 server-linux-x64)
targets=("$@")
[[ ${#targets[@]} -eq 0 ]] && targets=("${all_targets[@]}")
for t in "${targets[@]}"; do
    [[ " ${all_targets[*]} " == *" $t "* ]] || { echo "unknown target '$t'; targets: ${all_targets[*]}" >&2; exit 2; }
done

dist="$PWD/dist"
# Own build folders, so a release build never touches the bin/ and obj/ that tests and run.sh use.
build="$dist/.build"
stage="$dist/.stage"
logs="$dist/logs"
mkdir -p "$dist" "$build" "$logs"
rm -rf "$stage"
mkdir -p "$stage"

name=KiraboshiSenki
version="$(git describe --always --dirty 2>/dev/null || echo unknown)"
built=()
notes=()
missing=()

# The icon, drawn by the game's own art code (no window needed).
echo "== icon"
dotnet build src/Game.Desktop -c Release --artifacts-path "$build" -v quiet -nologo >"$logs/icon.log" 2>&1 \
    || { cat "$logs/icon.log" >&2; echo "the game does not build" >&2; exit 1; }
icon="$stage/kiraboshi-senki.png"
dotnet "$build/bin/Game.Desktop/release/Game.Desktop.dll" --write-icon "$icon"

# publish PROJECT RID OUT: self-contained single file, ReadyToRun when its compiler pack can be had.
publish() {
    local project=$1 rid=$2 out=$3 log="$logs/$4.log" extra=()
    [[ $rid == win-* && $project == src/Game.Desktop ]] && extra+=(-p:WindowsGui=true)
    local args=(publish "$project" -c Release -r "$rid" --self-contained -nologo --artifacts-path "$build" -o "$out"
        -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true -p:DebugType=none "${extra[@]}")
    rm -rf "$out"
    if dotnet "${args[@]}" -p:PublishReadyToRun=true >"$log" 2>&1; then return 0; fi
    # Without the runtime or host pack there is nothing to publish.
    grep -qE 'NU110[12].*Microsoft\.(NETCore|AspNetCore)\.App\.(Runtime|Host)' "$log" && return 1
    # No ReadyToRun compiler (NETSDK1094/1095, or its pack missing): the release still runs, it only starts slower.
    if grep -qE 'NETSDK1094|NETSDK1095|NU110[12].*Crossgen2' "$log"; then
        rm -rf "$out"
        if dotnet "${args[@]}" -p:PublishReadyToRun=false >>"$log" 2>&1; then
            notes+=("$4: built WITHOUT ReadyToRun (no crossgen2 compiler pack could be had; see $log)")
            return 0
        fi
    fi
    return 1
}

# The first error of a failed publish, for the summary.
why() { grep -m1 -oE 'error [A-Z]+[0-9]+: .*' "$logs/$1.log" | sed -E 's/ \[[^]]*\]$//' | cut -c1-150 || true; }

readme() { # readme PLATFORM FILE
    local platform=$1 start_ja start_en
    case $platform in
        linux)
            start_ja="展開したフォルダで ./$name を実行します（ダブルクリックでも起動できます）。
  メニューに登録するには ./install-desktop-entry.sh を一度実行してください。
  必要なもの: OpenGL と X11 のライブラリ、日本語フォント、ALSA（Debian / Ubuntu なら
  sudo apt-get install libgl1 libgl1-mesa-dri libasound2 fontconfig fonts-ipafont-gothic）"
            start_en="Run ./$name in the unpacked folder (or double-click it). ./install-desktop-entry.sh
  adds the game to the desktop menu once. Needs the OpenGL and X11 libraries, a Japanese font and
  ALSA (Debian / Ubuntu: sudo apt-get install libgl1 libgl1-mesa-dri libasound2 fontconfig
  fonts-ipafont-gothic)." ;;
        windows)
            start_ja="展開したフォルダの $name.exe をダブルクリックします。"
            start_en="Double-click $name.exe in the unpacked folder." ;;
        macos)
            start_ja="ターミナルで展開したフォルダに移動し、初回だけ次を実行してから ./$name で起動します:
  xattr -dr com.apple.quarantine . && codesign --force --sign - $name"
            start_en="In Terminal, go to the unpacked folder; the first time, sign the program for this Mac:
  xattr -dr com.apple.quarantine . && codesign --force --sign - $name
  then start it with ./$name (Apple silicon)." ;;
    esac
    cat >"$2" <<EOF
きらぼし戦記 ($version)
==========================

[日本語]
オートバトルRPGです。パーティを組んでステージに送り出し、戦いを見守りましょう。

起動
  $start_ja

セーブデータの場所
  Linux:   ~/.local/share/KiraboshiSenki（XDG_DATA_HOME があればその下）
  Windows: %APPDATA%\\KiraboshiSenki
  macOS:   ~/Library/Application Support/KiraboshiSenki
  prefs.json がセーブ、prefs.json.bak がひとつ前のセーブ、settings.json が設定です。

対戦モード
  ゲームサーバー（http://127.0.0.1:5080、settings.json の "server" で変更）が必要です。
  サーバーがなくてもオフラインで遊べます。

[English]
An auto-battle RPG: pick a party, send it into the stages and watch it fight.

Starting
  $start_en

Where saves live
  Linux:   ~/.local/share/KiraboshiSenki (under XDG_DATA_HOME when set)
  Windows: %APPDATA%\\KiraboshiSenki
  macOS:   ~/Library/Application Support/KiraboshiSenki
  prefs.json is the save, prefs.json.bak the one before it, settings.json the settings.

Versus mode
  Needs the game server (http://127.0.0.1:5080; "server" in settings.json names another).
  Everything else plays offline.

Options: $name --help (F11: borderless full screen).
EOF
}

server_readme() {
    cat >"$1" <<EOF
きらぼし戦記 ゲームサーバー / game server ($version)

[日本語]
  ./${name}Server --urls http://127.0.0.1:5080
  データベース: ~/.local/share/KiraboshiSenkiServer/game.db（--Game:Database=FILE で変更）

[English]
  ./${name}Server --urls http://127.0.0.1:5080
  Keeps players, defence parties and results in one SQLite file, by default
  ~/.local/share/KiraboshiSenkiServer/game.db (--Game:Database=FILE for another). Settings: --Game:Name=value
  or GAME__NAME=value (see the project's README). Self-contained: no .NET needed.
EOF
}

desktop_entry() { # install-desktop-entry.sh writes the installed copy with this folder's paths
    cat >"$1" <<EOF
[Desktop Entry]
Type=Application
Name=Kiraboshi Senki
Name[ja]=きらぼし戦記
Comment=Auto-battle RPG
Comment[ja]=オートバトルRPG
Exec=$2
Icon=$3
Terminal=false
Categories=Game;RolePlaying;
EOF
}

archive() { # archive FOLDER_NAME KIND
    local file
    if [[ $2 == zip ]]; then
        file="$dist/$1.zip"
        rm -f "$file"
        if command -v zip >/dev/null 2>&1; then
            (cd "$stage" && zip -qr "$file" "$1")
        else
            (cd "$stage" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1][:-4], "zip", ".", sys.argv[2])' "$file" "$1")
        fi
    else
        file="$dist/$1.tar.gz"
        tar -C "$stage" -czf "$file" "$1"
    fi
    built+=("$(basename "$file") ($(du -h "$file" | cut -f1))")
}

for t in "${targets[@]}"; do
    echo "== $t"
    case $t in
        server-linux-x64)
            folder="${name}Server-linux-x64"
            out="$stage/$folder"
            if ! publish src/Game.Server linux-x64 "$out" "$t"; then
                missing+=("$t: $(why "$t") (see $logs/$t.log)"); continue
            fi
            mv "$out/Game.Server" "$out/${name}Server"
            rm -f "$out"/*.staticwebassets.*.json
            server_readme "$out/README.txt"
            archive "$folder" tar ;;
        *)
            folder="$name-$t"
            out="$stage/$folder"
            if ! publish src/Game.Desktop "$t" "$out" "$t"; then
                missing+=("$t: $(why "$t") (see $logs/$t.log)"); continue
            fi
            case $t in
                linux-*)
                    mv "$out/Game.Desktop" "$out/$name"
                    cp "$icon" "$out/kiraboshi-senki.png"
                    readme linux "$out/README.txt"
                    desktop_entry "$out/kiraboshi-senki.desktop" "$name" kiraboshi-senki
                    cat >"$out/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds the game to the desktop menu, started from this folder (run it again after moving the folder).
set -e
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
h="$(printf '%s' "$here" | sed 's/[&|\\]/\\&/g')"
sed -e "s|^Exec=.*|Exec=\"$h/KiraboshiSenki\"|" -e "s|^Icon=.*|Icon=$h/kiraboshi-senki.png|" \
    -e "s|^Type=Application\$|&\nPath=$h|" "$here/kiraboshi-senki.desktop" >"$apps/kiraboshi-senki.desktop"
echo "added $apps/kiraboshi-senki.desktop"
EOF
                    chmod +x "$out/install-desktop-entry.sh" "$out/$name"
                    archive "$folder" tar ;;
                win-*)
                    mv "$out/Game.Desktop.exe" "$out/$name.exe"
                    readme windows "$out/README.txt"
                    sed -i 's/$/\r/' "$out/README.txt"
                    archive "$folder" zip ;;
                osx-*)
                    mv "$out/Game.Desktop" "$out/$name"
                    chmod +x "$out/$name"
                    readme macos "$out/README.txt"
                    archive "$folder" tar ;;
            esac ;;
    esac
done
cp "$icon" "$dist/kiraboshi-senki.png"

echo
echo "release $version in $dist:"
for b in "${built[@]}"; do echo "  built:      $b"; done
for n in "${notes[@]}"; do echo "  note:       $n"; done
for m in "${missing[@]}"; do echo "  NOT BUILT:  $m"; done
[[ ${#missing[@]} -eq 0 ]]
