#!/usr/bin/env node
// Turns icons of an Iconify JSON icon set into colouring-page SVGs: every shape
// keeps its outline and its place in the paint order, but is filled white and
// stroked black, so that the shapes drawn later cover the lines of those under
// them and every visible region is closed by a line a flood fill cannot cross.
//
// usage: node make-pages.js ICONS_JSON NAMES_TXT OUT_DIR SIZE STROKE
//
// STROKE is the line width in the icon's own units (the Fluent set is 32 units
// wide). Names must be icons of the set (aliases are not followed: a page wants
// the artwork as drawn); missing names are printed and nothing is written.
'use strict';

const fs = require('fs');
const path = require('path');

function readNames(file) {
  const names = [];
  for (const raw of fs.readFileSync(file, 'utf8').split(/\r?\n/)) {
    const name = raw.replace(/#.*/, '').trim();
    if (name && !names.includes(name)) names.push(name);
  }
  return names;
}

// Fills become white and strokes black; opacity, gradients and filters go, since
// a page is line art. Shapes that named no fill painted black: they are given white too.
function outline(body, stroke) {
  let b = body
    .replace(/\sfill="[^"]*"/g, ' fill="#fff"')
    .replace(/\sstroke="[^"]*"/g, ' stroke="#000"')
    .replace(/\s(stroke-width|opacity|fill-opacity|stroke-opacity|filter|mask)="[^"]*"/g, '')
    .replace(/<defs>[\s\S]*?<\/defs>/g, '');
  return `<g fill="#fff" stroke="#000" stroke-width="${stroke}" stroke-linejoin="round" stroke-linecap="round">${b}</g>`;
}

function toSvg(set, icon, size, stroke) {
  const left = icon.left ?? set.left ?? 0, top = icon.top ?? set.top ?? 0;
  const width = icon.width ?? set.width ?? 16, height = icon.height ?? set.height ?? 16;
  // A margin of half a line keeps the outermost strokes inside the picture.
  const side = Math.max(width, height) + stroke * 2;
  const cx = left + width / 2, cy = top + height / 2;
  const viewBox = [cx - side / 2, cy - side / 2, side, side].join(' ');
  return `<svg xmlns="http://www.w3.org/2000/svg" viewBox="${viewBox}" width="${size}" height="${size}">` +
    `${outline(icon.body, stroke)}</svg>\n`;
}

function main(argv) {
  if (argv.length !== 5) {
    process.stderr.write('usage: node make-pages.js ICONS_JSON NAMES_TXT OUT_DIR SIZE STROKE\n');
    return 2;
  }
  const [iconsFile, namesFile, outDir, sizeText, strokeText] = argv;
  const size = Number(sizeText), stroke = Number(strokeText);
  if (!Number.isInteger(size) || size <= 0 || !(stroke > 0)) {
    process.stderr.write(`bad size or stroke: ${sizeText} ${strokeText}\n`);
    return 2;
  }
  const set = JSON.parse(fs.readFileSync(iconsFile, 'utf8'));
  const names = readNames(namesFile);
  const missing = names.filter((n) => !(set.icons && set.icons[n]));
  if (missing.length) {
    process.stderr.write(`not icons of the set (${missing.length}):\n${missing.map((n) => `  ${n}\n`).join('')}`);
    return 1;
  }
  fs.mkdirSync(outDir, { recursive: true });
  for (const name of names) fs.writeFileSync(path.join(outDir, `${name}.svg`), toSvg(set, set.icons[name], size, stroke));
  process.stdout.write(`${names.length} page SVGs written\n`);
  return 0;
}

process.exitCode = main(process.argv.slice(2));
