// Validates glTF files with the reference validator and prints one JSON line per file:
// {"file", "errors", "warnings", "messages": [first few error and warning texts]}. Exit 0 when it ran, even with errors;
// the caller judges the counts. Usage: node validate.mjs FILE...
import { readFile } from "node:fs/promises";
import path from "node:path";
import validator from "gltf-validator";

for (const file of process.argv.slice(2)) {
  const bytes = new Uint8Array(await readFile(file));
  const report = await validator.validateBytes(bytes, {
    uri: path.basename(file),
    maxIssues: 50,
    writeTimestamp: false,
    externalResourceFunction: async (uri) => new Uint8Array(await readFile(path.resolve(path.dirname(file), decodeURIComponent(uri)))),
  });
  const messages = report.issues.messages
    .filter((m) => m.severity <= 1)
    .slice(0, 8)
    .map((m) => `${m.severity === 0 ? "error" : "warning"} ${m.code} at ${m.pointer ?? ""}: ${m.message}`);
  console.log(JSON.stringify({ file: path.basename(file), errors: report.issues.numErrors, warnings: report.issues.numWarnings, messages }));
}
